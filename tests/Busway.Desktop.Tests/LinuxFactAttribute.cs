namespace Busway.Desktop.Tests;

/// <summary>A test of something only the Linux build ships (raylib's native .so); skipped elsewhere.</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "Only the Linux build ships libraylib.so.";
    }
}
