/*
 * Ranks log lines by severity; level filtering and file flushing compare members by declaration
 * order.
 */
namespace Busway.Platform.Services;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
