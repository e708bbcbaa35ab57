namespace Busway.Platform.Vehicle;

/// <summary>The on-screen steering of the vehicle kit; the numbers are the kit's mobile control setting.</summary>
public enum ControlSchemeKind
{
    /// <summary>Left and right arrow buttons.</summary>
    TouchArrows = 0,

    /// <summary>Tilting the device (on the desktop: the pointer's horizontal position).</summary>
    Gyro = 1,

    /// <summary>An on-screen steering wheel turned by dragging.</summary>
    SteeringWheel = 2,
}
