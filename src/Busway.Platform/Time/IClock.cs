namespace Busway.Platform.Time;

/// <summary>A source of real time in seconds. The desktop reads the system clock; tests advance a manual one.</summary>
public interface IClock
{
    /// <summary>Seconds since an arbitrary, fixed origin; never goes backwards.</summary>
    double Now { get; }
}
