namespace Busway.Platform.Rendering;

/// <summary>The few particle effects the renderer knows how to move and draw.</summary>
public enum ParticleKind
{
    /// <summary>A glowing ring on the ground with motes rising from it: where to stop or drive to.</summary>
    Marker,

    /// <summary>Bright paper scraps thrown up and tumbling down: a win.</summary>
    Confetti,

    /// <summary>Streaks falling in a box around the camera, wherever it goes.</summary>
    Rain,

    /// <summary>Hot points thrown out and falling fast: a scrape or a crash.</summary>
    Sparks,
}
