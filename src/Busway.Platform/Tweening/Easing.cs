namespace Busway.Platform.Tweening;

/// <summary>The easing curves: each maps progress 0..1 to eased progress, 0 at 0 and exactly 1 at 1.</summary>
public static class Easing
{
    /// <summary>The eased progress of <paramref name="t"/> (clamped to 0..1) under <paramref name="ease"/>.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        if (!(t > 0f)) return 0f;
        if (t >= 1f) return 1f;
        var u = 1f - t;
        return ease switch
        {
            Ease.Linear => t,
            Ease.InQuad => t * t,
            Ease.OutQuad => 1f - (u * u),
            Ease.InOutQuad => t < 0.5f ? 2f * t * t : 1f - (2f * u * u),
            Ease.InCubic => t * t * t,
            Ease.OutCubic => 1f - (u * u * u),
            Ease.InOutCubic => t < 0.5f ? 4f * t * t * t : 1f - (4f * u * u * u),
            _ => throw new ArgumentOutOfRangeException(nameof(ease), ease, "Unknown ease."),
        };
    }
}
