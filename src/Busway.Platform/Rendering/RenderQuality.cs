using Busway.Platform.Hosting;

namespace Busway.Platform.Rendering;

/// <summary>
/// How much a host's renderer draws, one per host: a level from 0 (Low) to 2 (High) and the knobs it implies.
/// Low draws no shadows, half the particles and 250 m of the world; Medium blob shadows within 60 m, every
/// particle and 400 m; High shadows within 90 m, every particle, 600 m and multisampling. The renderer reads the
/// knobs every frame, so a change shows at the next drawing; <see cref="Multisampling"/> only when a window opens.
/// </summary>
public sealed class RenderQuality
{
    /// <summary>The lowest level.</summary>
    public const int Low = 0;

    /// <summary>The level of a fresh install.</summary>
    public const int Medium = 1;

    /// <summary>The highest level.</summary>
    public const int High = 2;

    private static readonly float[] ShadowDistances = [0f, 60f, 90f];
    private static readonly float[] ParticleDensities = [0.5f, 1f, 1f];
    private static readonly float[] DrawDistances = [250f, 400f, 600f];

    private int level = Medium;

    /// <summary>Made with its host and registered in <see cref="GameHost.Services"/>; Medium until set.</summary>
    internal RenderQuality()
    {
    }

    /// <summary>0 Low, 1 Medium, 2 High; other values are clamped into that range. Takes effect at the next drawing.</summary>
    public int Level
    {
        get => level;
        set => level = Math.Clamp(value, Low, High);
    }

    /// <summary>Whether moving objects cast their soft blob shadows.</summary>
    public bool BlobShadows => ShadowDistance > 0f;

    /// <summary>How far from the camera, in metres, a moving object still casts a shadow; 0 for none.</summary>
    public float ShadowDistance => ShadowDistances[level];

    /// <summary>The share of each emitter's particles that is drawn, 0 to 1 (rain, sparks, confetti, markers).</summary>
    public float ParticleDensity => ParticleDensities[level];

    /// <summary>The farthest distance drawn, in metres: cameras clip there and the fog has hidden the world by then.</summary>
    public float DrawDistance => DrawDistances[level];

    /// <summary>Whether the window asks for 4× multisampling; read only when a window opens.</summary>
    public bool Multisampling => level == High;

    /// <summary>
    /// The exponential-squared fog density that leaves at most 2 % of the picture at <see cref="DrawDistance"/>:
    /// <paramref name="density"/> per metre, or thicker when that would let the world show up to the clip.
    /// </summary>
    public float FogDensity(float density) => MathF.Max(density, 2f / DrawDistance);

    /// <summary>The linear fog's end, in metres: <paramref name="fogEnd"/>, or <see cref="DrawDistance"/> when nearer.</summary>
    public float FogEnd(float fogEnd) => MathF.Min(fogEnd, DrawDistance);

    /// <summary>A camera's far clip, in metres: <paramref name="farClip"/>, or <see cref="DrawDistance"/> when nearer.</summary>
    public float FarClip(float farClip) => MathF.Min(farClip, DrawDistance);
}
