namespace Busway.Platform.Services;

/// <summary>One row for the telemetry file: its insert statement, the run's real and game time, and the values $p0, $p1….</summary>
internal readonly record struct TelemetryRow(string Sql, double RealTime, double GameTime, object?[] Values);
