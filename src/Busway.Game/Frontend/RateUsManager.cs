using Busway.Game.Core;
using Busway.Platform.Scene;

namespace Busway.Game.Frontend;

/// <summary>The rate-us prompt: a rating panel offered after levels and, in the open world, after a delay.</summary>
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

    /// <summary>Schedules the panel for the open world; without the remote switch there is nothing to offer.</summary>
    public void StartRateUsOpenWorld()
    {
    }
}
