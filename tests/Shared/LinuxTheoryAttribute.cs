namespace Busway.Tests;

/// <summary>A theory about Linux files (named pipes, /dev); skipped elsewhere.</summary>
public sealed class LinuxTheoryAttribute : TheoryAttribute
{
    public LinuxTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "Named pipes and /dev are tried on Linux.";
    }
}
