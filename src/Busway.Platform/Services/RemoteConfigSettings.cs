namespace Busway.Platform.Services;

/// <summary>Where the remote configuration document comes from and how long a fetch may take.</summary>
public sealed record RemoteConfigSettings
{
    /// <summary>Seconds a fetch may take unless the settings say otherwise.</summary>
    public const double DefaultTimeoutSeconds = 5;

    /// <summary>The document's address: an http or https address, or a file on disk (a <c>file:</c> address or a full path).</summary>
    public required RemoteConfigAddress Address { get; init; }

    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(DefaultTimeoutSeconds);
}
