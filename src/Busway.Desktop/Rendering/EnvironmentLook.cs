using System.Numerics;
using Busway.Platform.Rendering;

namespace Busway.Desktop.Rendering;

/// <summary>The frame's light and air in shader units (linear 0..1 colours), worked out once per frame.</summary>
internal readonly struct EnvironmentLook
{
    private static readonly Vector3 DefaultSun = Vector3.Normalize(new Vector3(-0.45f, -0.75f, 0.5f));

    public Vector3 SunDirection { get; init; }

    public Vector3 SunColor { get; init; }

    public Vector3 FillDirection { get; init; }

    public Vector3 FillColor { get; init; }

    public Vector3 SkyAmbient { get; init; }

    public Vector3 GroundAmbient { get; init; }

    public Vector3 FogColor { get; init; }

    /// <summary>Fog mode (0 none, 1 linear, 2 exponential squared), density, start, end.</summary>
    public Vector4 FogParams { get; init; }

    public Vector3 SkyTop { get; init; }

    public Vector3 SkyHorizon { get; init; }

    public float CloudCover { get; init; }

    public float CloudGrey { get; init; }

    public float Flash { get; init; }

    public float ShadowStrength { get; init; }

    public float Time { get; init; }

    /// <summary>Metres beyond which the fog hides everything (99 %), so nothing further needs drawing.</summary>
    public float FogCutoff { get; init; }

    /// <summary>The light and air of <paramref name="l"/>, with the fog thickened so the world ends where <paramref name="quality"/> stops drawing.</summary>
    public static EnvironmentLook From(RenderScene scene, SceneLighting l, RenderQuality quality, float time)
    {
        DirectionalLight? sun = null, fill = null;
        var lights = scene.Lights;
        for (var i = 0; i < lights.Count; i++)
        {
            var light = lights[i];
            if (sun is null || light.Intensity > sun.Intensity)
            {
                fill = sun;
                sun = light;
            }
            else if (fill is null || light.Intensity > fill.Intensity)
            {
                fill = light;
            }
        }

        var dim = 1f - (0.85f * l.Darkness);
        var cover = l.CloudCover;
        // Clouds veil the sun: an overcast sky leaves about a third of its light.
        var veil = 1f - (0.65f * Math.Clamp((cover - 0.4f) / 0.6f, 0f, 1f));
        var sunColor = sun is null ? new Vector3(1f, 0.96f, 0.88f) * 0.85f : Linear(sun.Color) * sun.Intensity * 0.85f;
        var fillColor = fill is null ? Vector3.Zero : Linear(fill.Color) * fill.Intensity * 0.85f;
        var ambient = l.AmbientIntensity * dim;
        var grey = 0.55f - (0.35f * l.Darkness);
        // Without fog the world would stop at the far clip with a hard edge; the quality's fog hides it first.
        var mode = l.FogMode == FogMode.None ? FogMode.ExponentialSquared : l.FogMode;
        var density = quality.FogDensity(l.FogMode == FogMode.None ? 0f : l.FogDensity);
        var fogEnd = quality.FogEnd(l.FogEnd);
        return new EnvironmentLook
        {
            SunDirection = sun?.Direction ?? DefaultSun,
            SunColor = sunColor * dim * veil,
            FillDirection = fill?.Direction ?? Vector3.UnitY,
            FillColor = fillColor * dim,
            SkyAmbient = Linear(l.AmbientColor) * ambient,
            GroundAmbient = Linear(l.GroundColor) * ambient * 0.75f,
            FogColor = Linear(l.FogColor) * dim,
            FogParams = new Vector4(mode switch { FogMode.Linear => 1, FogMode.ExponentialSquared => 2, _ => 0 }, density, l.FogStart, fogEnd),
            SkyTop = Vector3.Lerp(Linear(l.SkyTopColor), new Vector3(grey), cover * 0.8f) * dim,
            SkyHorizon = Vector3.Lerp(Linear(l.SkyHorizonColor), new Vector3(grey + 0.15f), cover * 0.8f) * dim,
            CloudCover = cover,
            CloudGrey = grey,
            Flash = l.FlashIntensity,
            ShadowStrength = (sun?.ShadowStrength ?? 0.55f) * veil,
            Time = time,
            FogCutoff = MathF.Min(quality.DrawDistance, mode switch
            {
                FogMode.Linear => fogEnd,
                FogMode.ExponentialSquared when density > 0 => 2.146f / density,
                _ => float.PositiveInfinity,
            }),
        };
    }

    private static Vector3 Linear(Rgba c) => new(c.R / 255f, c.G / 255f, c.B / 255f);
}
