namespace Busway.Platform.Tweening;

/// <summary>The shape of a tween's progress over its duration (see <see cref="Easing.Evaluate"/>).</summary>
public enum Ease
{
    /// <summary>Even speed.</summary>
    Linear,

    /// <summary>Starts slow, speeds up (t²).</summary>
    InQuad,

    /// <summary>Starts fast, slows into the end (the default of every tween).</summary>
    OutQuad,

    /// <summary>Slow at both ends, fastest in the middle.</summary>
    InOutQuad,

    /// <summary>Starts slower than <see cref="InQuad"/> (t³).</summary>
    InCubic,

    /// <summary>Slows into the end more strongly than <see cref="OutQuad"/>.</summary>
    OutCubic,

    /// <summary>Slow at both ends, more strongly than <see cref="InOutQuad"/>.</summary>
    InOutCubic,
}
