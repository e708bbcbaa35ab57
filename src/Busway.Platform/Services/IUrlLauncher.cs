namespace Busway.Platform.Services;

/// <summary>Hands a web address to the operating system's browser.</summary>
public interface IUrlLauncher
{
    /// <summary>Starts opening <paramref name="address"/>; true when the OS took it. May throw; the caller logs.</summary>
    bool Launch(Uri address);
}
