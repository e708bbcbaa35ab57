namespace Busway.Platform.Vehicle;

/// <summary>The on-screen pedals, shown in every control scheme.</summary>
public enum Pedal
{
    Accelerator,
    Brake,
    Handbrake,
}
