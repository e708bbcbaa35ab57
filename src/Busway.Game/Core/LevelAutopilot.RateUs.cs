using Busway.Platform.UI;

namespace Busway.Game.Core;

public sealed partial class LevelAutopilot
{
    /// <summary>Seconds of real time the autopilot looks at the rate-us panel before it says "no thanks".</summary>
    public const double RateUsLookSeconds = 3;

    private double rateUsSeenAt = double.NaN;

    // The autopilot never rates the game: it refuses the prompt, as a player in a hurry would, after a look.
    private void RefuseRateUs()
    {
        if (Controller?.rateUsManager is not { IsShowing: true } prompt)
        {
            rateUsSeenAt = double.NaN;
            return;
        }

        if (double.IsNaN(rateUsSeenAt)) rateUsSeenAt = Time.RealTime;
        if (Time.RealTime - rateUsSeenAt < RateUsLookSeconds) return;
        rateUsSeenAt = double.NaN;
        var refuse = prompt.localReviewPanel?.GetComponentsInChildren<UiButton>().FirstOrDefault(b => b.SceneObject.Name == "NoThanks");
        if (refuse is not null) refuse.Click();
        else prompt.NoThanks();
    }
}
