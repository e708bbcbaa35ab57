namespace Busway.Platform.Services;

/// <summary>The state of a level that a progression event reports.</summary>
public enum ProgressionStatus
{
    Start = 1,
    Complete = 2,
    Fail = 3,
}
