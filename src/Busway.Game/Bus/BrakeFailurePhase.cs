namespace Busway.Game.Bus;

/// <summary>Where the brake-failure event stands.</summary>
public enum BrakeFailurePhase
{
    /// <summary>The opening scene, then the objective screen waiting for the start.</summary>
    Opening,

    /// <summary>The system brings the bus to rest; the pedals are gone.</summary>
    SlowingDown,

    /// <summary>The bus is at rest: the pause before the crowd, and the crowd.</summary>
    Celebrating,

    /// <summary>The event has reported its end.</summary>
    Over,
}
