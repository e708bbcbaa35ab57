namespace Busway.Platform.Vehicle;

/// <summary>What a driver asks of a vehicle this frame; a vehicle controller reads it.</summary>
public interface IVehicleInput
{
    /// <summary>Steering from -1 (full left) to 1 (full right).</summary>
    float Steer { get; }

    /// <summary>Accelerator from 0 to 1.</summary>
    float Throttle { get; }

    /// <summary>Brake pedal from 0 to 1.</summary>
    float Brake { get; }

    /// <summary>Handbrake from 0 to 1.</summary>
    float Handbrake { get; }
}
