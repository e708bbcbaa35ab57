using Busway.Game.Monetization;

namespace Busway.Game.Core;

public sealed partial class LevelAutopilot
{
    // A full-screen ad holds the game: the autopilot closes it as a player would, once its close button is up
    // (a rewarded video only after its reward), so a level driven in a window runs to its end.
    private void CloseAds() => Press(HouseAdScreen.Instance is { Current: not null } screen ? screen.CloseButton : null);
}
