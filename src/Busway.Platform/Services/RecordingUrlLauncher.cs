namespace Busway.Platform.Services;

/// <summary>Opens nothing: keeps the addresses it was asked to open, for tests and headless runs.</summary>
public sealed class RecordingUrlLauncher : IUrlLauncher
{
    private readonly List<Uri> launched = [];

    /// <summary>Every address asked for, in order, including those refused while <see cref="Refuses"/> was set.</summary>
    public IReadOnlyList<Uri> Launched => launched;

    /// <summary>When true, <see cref="Launch"/> reports that the OS did not take the address.</summary>
    public bool Refuses { get; set; }

    public bool Launch(Uri address)
    {
        launched.Add(address);
        return !Refuses;
    }
}
