namespace Busway.Platform.Rendering;

public enum FogMode
{
    None,

    /// <summary>Fog thickens evenly from <see cref="SceneLighting.FogStart"/> to <see cref="SceneLighting.FogEnd"/>.</summary>
    Linear,

    /// <summary>Fog thickens with the square of distance times <see cref="SceneLighting.FogDensity"/>: clear near, soft far.</summary>
    ExponentialSquared,
}
