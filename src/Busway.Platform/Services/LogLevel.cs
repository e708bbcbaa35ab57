namespace Busway.Platform.Services;

public enum LogLevel
{
    /// <summary>Trace lines of the game's flows: kept in the log file, shown on the console only when asked for.</summary>
    Debug = -1,
    Info,
    Warning,
    Error,
}
