/*
 * Skips a theory on Windows, and with NeedsX11 on everything but Linux.
 */
namespace Busway.Desktop.Tests;

/// <summary>The theory form of <see cref="UnixFactAttribute"/>.</summary>
public sealed class UnixTheoryAttribute : TheoryAttribute
{
    private bool needsX11;

    public UnixTheoryAttribute()
    {
        if (OperatingSystem.IsWindows()) Skip = "POSIX signals are not there on Windows.";
    }

    public bool NeedsX11
    {
        get => needsX11;
        set
        {
            needsX11 = value;
            // Windows is excluded here so that the reason set by the constructor, which runs
            // first, stays.
            if (value && !OperatingSystem.IsWindows() && !OperatingSystem.IsLinux()) Skip = "The game's windows need X11 only on Linux.";
        }
    }
}
