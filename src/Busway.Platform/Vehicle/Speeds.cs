namespace Busway.Platform.Vehicle;

/// <summary>
/// Speeds are shown and tuned in km/h and simulated in metres per second; this is the one conversion between them.
/// Both helpers are a single float operation (a product, a quotient), so every caller rounds the same way.
/// </summary>
public static class Speeds
{
    /// <summary>Kilometres per hour in one metre per second.</summary>
    public const float KmhPerMetrePerSecond = 3.6f;

    /// <summary>Metres per second as km/h.</summary>
    public static float ToKmh(float metresPerSecond) => metresPerSecond * KmhPerMetrePerSecond;

    /// <summary>km/h as metres per second.</summary>
    public static float ToMetresPerSecond(float kmh) => kmh / KmhPerMetrePerSecond;
}
