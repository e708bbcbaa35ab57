using System.Numerics;
using Busway.Platform.Scene;

namespace Busway.Platform.Rendering;

/// <summary>A light from far away, such as the sun: it shines along its object's forward axis.</summary>
public sealed class DirectionalLight : Behaviour
{
    private float intensity = 1f;
    private float shadowStrength = 0.55f;

    public Rgba Color { get; set; } = new(255, 244, 226);

    /// <summary>Brightness multiplier, 0 (off) and up; 1 is a clear midday sun.</summary>
    public float Intensity
    {
        get => intensity;
        set => intensity = Math.Max(0f, value);
    }

    /// <summary>Darkness of the soft shadows it lays, 0 (none) to 1.</summary>
    public float ShadowStrength
    {
        get => shadowStrength;
        set => shadowStrength = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The unit direction the light travels in, in world axes.</summary>
    public Vector3 Direction => Vector3.Normalize(Transform.Forward);

    protected override void OnEnable() => Host.Services.Get<RenderScene>().Add(this);

    protected override void OnDisable() => Host.Services.Get<RenderScene>().Remove(this);
}
