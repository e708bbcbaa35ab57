using Busway.Game.Core;
using Busway.Platform.Scene;

namespace Busway.Game.Frontend;

/// <summary>
/// The rate-us prompt: a rating panel offered after levels and, in the open world, after a delay. So far it shows
/// the panel and keeps the stored flag; the star buttons, the review request and the open-world delay are not built
/// yet, and no scene creates one, so a level result goes on without a prompt.
/// </summary>
public sealed class RateUsManager : Behaviour
{
    /// <summary>The rating panel.</summary>
    public SceneObject? localReviewPanel;

    /// <summary>Runs every time the panel closes; the level result continues through it.</summary>
    public Action? OnFailedAction;

    /// <summary>True once a rating led to the review request; no further prompts come.</summary>
    public static bool RateUsShown
    {
        get => (SaveData.BoundStore?.GetInt(SaveKeys.RateUsShown, 0) ?? 0) != 0;
        set => SaveData.BoundStore?.SetInt(SaveKeys.RateUsShown, value ? 1 : 0);
    }

    /// <summary>Shows the rating panel.</summary>
    public void ShowLocalRateUsScreen() => localReviewPanel?.SetActive(true);

    /// <summary>Is to schedule the panel after a stretch of open-world driving; schedules nothing yet.</summary>
    public void StartRateUsOpenWorld()
    {
        // The open-world delay is not built: the panel is only ever opened by the level-complete path.
    }
}
