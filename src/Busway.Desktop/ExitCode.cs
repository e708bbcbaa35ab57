namespace Busway.Desktop;

/// <summary>The executable's exit codes, as the README and --help list them.</summary>
public static class ExitCode
{
    /// <summary>Done: the window closed, or a headless run completed its level (or was still running at its end) and saved.</summary>
    public const int Done = 0;

    /// <summary>A headless run's level failed, or it stalled without an ending.</summary>
    public const int LevelFailed = 1;

    /// <summary>A switch or its value is wrong, or switches contradict each other.</summary>
    public const int BadCommandLine = 2;

    /// <summary>Another copy of the game is using the data folder.</summary>
    public const int DataFolderInUse = 3;

    /// <summary>There is no display to open a window on.</summary>
    public const int NoDisplay = 4;

    /// <summary>
    /// The run ended but its progress is not durable: the last save failed, or (headless) the store lives in memory
    /// only.
    /// </summary>
    public const int NotSaved = 5;
}
