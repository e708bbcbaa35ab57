namespace Busway.Game.Monetization;

/// <summary>The placement events both ad networks' managers log.</summary>
internal static class AdPlacementEvents
{
    /// <summary>
    /// Logs the placement's "…_shown" event once: the placement is cleared, so a second open notice of the same ad
    /// logs nothing.
    /// </summary>
    public static void LogShown(ref string? placement)
    {
        if (placement is null) return;
        var name = AnalyticsNames.Shown(placement);
        placement = null;
        FirebaseAnalytics.Event(name, name, name);
    }
}
