using Busway.Game.Monetization;
using Busway.Platform.UI;

namespace Busway.Game.Core;

public sealed partial class LevelAutopilot
{
    // A full-screen ad holds the game: the autopilot closes it as a player would, once its close button is up
    // (a rewarded video only after its reward), so a level driven in a window runs to its end. The no-internet
    // panel holds it too; offline, the autopilot plays on as a player would.
    private void CloseAds()
    {
        Press(Host.Services.Find<HouseAdScreen>() is { Current: not null } screen ? screen.CloseButton : null);
        if (AdsManagerWrapper.Instance?.NoInternetPanel is { ActiveInHierarchy: true } panel)
        {
            Press(panel.GetComponentsInChildren<UiButton>().FirstOrDefault(b => b.SceneObject.Name == "PlayOffline"));
        }
    }
}
