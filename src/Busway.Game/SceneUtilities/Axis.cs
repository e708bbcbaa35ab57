namespace Busway.Game.SceneUtilities;

/// <summary>A local axis of an object, for <see cref="ObjectRotator"/>.</summary>
public enum Axis
{
    X = 0,
    Y = 1,
    Z = 2,
}
