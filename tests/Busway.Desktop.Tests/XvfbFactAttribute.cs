namespace Busway.Desktop.Tests;

/// <summary>A test that opens the game's window on a virtual X display; skipped where Xvfb is not installed.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "Xvfb runs on Linux.";
        else if (VirtualDisplay.XvfbPath() is null) Skip = "Xvfb is not installed.";
    }
}
