using System.Numerics;
using Busway.Platform.Scene;

namespace Busway.Platform.Rendering;

/// <summary>
/// The light and air of a scene: ambient light, fog and the sky's colours, clouds and lightning. The weather
/// changes these as it goes; each change shows at the next drawing. Without one the renderer uses these defaults:
/// a clear, sunny day.
/// </summary>
public sealed class SceneLighting : Behaviour
{
    private float ambientIntensity = 0.62f;
    private float fogDensity = 0.0042f;
    private float cloudCover = 0.3f;
    private float flashIntensity;
    private float darkness;
    private float boltIntensity;

    /// <summary>Colour of the light from the sky that reaches every surface facing up.</summary>
    public Rgba AmbientColor { get; set; } = new(168, 190, 222);

    /// <summary>Colour of the light bounced up from the ground onto surfaces facing down.</summary>
    public Rgba GroundColor { get; set; } = new(150, 136, 110);

    /// <summary>Strength of the ambient light, 0 and up.</summary>
    public float AmbientIntensity
    {
        get => ambientIntensity;
        set => ambientIntensity = Math.Max(0f, value);
    }

    public FogMode FogMode { get; set; } = FogMode.ExponentialSquared;

    public Rgba FogColor { get; set; } = new(200, 220, 236);

    /// <summary>Density per metre for <see cref="Rendering.FogMode.ExponentialSquared"/> fog.</summary>
    public float FogDensity
    {
        get => fogDensity;
        set => fogDensity = Math.Max(0f, value);
    }

    /// <summary>Distance in metres where <see cref="Rendering.FogMode.Linear"/> fog begins.</summary>
    public float FogStart { get; set; } = 60f;

    /// <summary>Distance in metres where <see cref="Rendering.FogMode.Linear"/> fog hides everything.</summary>
    public float FogEnd { get; set; } = 450f;

    /// <summary>Colour of the sky straight up.</summary>
    public Rgba SkyTopColor { get; set; } = new(58, 118, 206);

    /// <summary>Colour of the sky at the horizon.</summary>
    public Rgba SkyHorizonColor { get; set; } = new(190, 218, 240);

    /// <summary>Overcast: a grey cloud deck hides the sun disc and the sky's blue.</summary>
    public bool Cloudy { get; set; }

    /// <summary>How much of the sky the clouds cover, 0 (clear) to 1 (overcast); <see cref="Cloudy"/> makes it at least 0.85.</summary>
    public float CloudCover
    {
        get => Cloudy ? Math.Max(cloudCover, 0.85f) : cloudCover;
        set => cloudCover = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>
    /// Brightness of a lightning flash over the whole sky and scene, 0 (none) to 1 (full); the weather raises it
    /// for a moment and lets it fall.
    /// </summary>
    public float FlashIntensity
    {
        get => flashIntensity;
        set => flashIntensity = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Dims the sun, ambient light and sky together, 0 (as set) to 1 (night): storms and dusk.</summary>
    public float Darkness
    {
        get => darkness;
        set => darkness = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>
    /// Brightness of the lightning bolt in the sky now, 0 (none) to 1; while above 0 the renderer draws a jagged
    /// bright line from the cloud base straight above <see cref="BoltPosition"/> down to it.
    /// </summary>
    public float BoltIntensity
    {
        get => boltIntensity;
        set => boltIntensity = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Where the current bolt meets the ground, in world metres.</summary>
    public Vector3 BoltPosition { get; set; }

    /// <summary>Shapes the current bolt's zigzag; a new strike brings a new seed, so each bolt looks different.</summary>
    public int BoltSeed { get; set; }

    protected override void OnEnable() => Host.Services.Get<RenderScene>().Add(this);

    protected override void OnDisable() => Host.Services.Get<RenderScene>().Remove(this);
}
