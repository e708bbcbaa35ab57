using System.Numerics;
using Busway.Platform.Scene;

namespace Busway.Platform.Rendering;

/// <summary>
/// Marks a model drawn from several renderers (a vehicle, a person) that lays one soft shadow the size of its
/// footprint, instead of one for each of its parts. The renderer looks for it on a renderer's object and a few
/// of its parents; the shadow follows this object's position and heading.
/// </summary>
public sealed class ShadowCaster : Behaviour
{
    /// <summary>Half the footprint's width (X) and length (Z) in metres; the default fits a person.</summary>
    public Vector2 HalfExtents { get; set; } = new(0.3f, 0.2f);

    /// <summary>The model's height in metres; a taller model's shadow leans further away from the sun.</summary>
    public float Height { get; set; } = 1.7f;
}
