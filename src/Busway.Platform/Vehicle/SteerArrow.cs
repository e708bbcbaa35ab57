namespace Busway.Platform.Vehicle;

/// <summary>The on-screen steering arrows of <see cref="ControlSchemeKind.TouchArrows"/>.</summary>
public enum SteerArrow
{
    Left,
    Right,
}
