namespace Busway.Desktop.Tests;

/// <summary>
/// A test of the game as a process that needs POSIX signals (skipped on Windows) or, with <see cref="NeedsX11"/>,
/// the X11 displays through which the game opens its windows on Linux (skipped elsewhere).
/// </summary>
public sealed class UnixFactAttribute : FactAttribute
{
    private bool needsX11;

    public UnixFactAttribute()
    {
        if (OperatingSystem.IsWindows()) Skip = "POSIX signals are not there on Windows.";
    }

    public bool NeedsX11
    {
        get => needsX11;
        set
        {
            needsX11 = value;
            if (value && !OperatingSystem.IsWindows() && !OperatingSystem.IsLinux()) Skip = "The game's windows need X11 only on Linux.";
        }
    }
}
