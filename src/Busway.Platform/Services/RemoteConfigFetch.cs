using System.Text.Json;

namespace Busway.Platform.Services;

/// <summary>What one fetch brought: the document's top-level values by key, or why there is none.</summary>
public sealed record RemoteConfigFetch
{
    /// <summary>The document's members, in document order; null when the fetch failed.</summary>
    public IReadOnlyList<KeyValuePair<string, JsonElement>>? Values { get; init; }

    /// <summary>Why the fetch failed, for a log line; null when it succeeded.</summary>
    public string? Problem { get; init; }

    /// <summary>
    /// A line for the log when the document was fetched from another host than the address named
    /// ("Remote configuration: http://a/ redirected to https://b/config.json."); null otherwise.
    /// </summary>
    public string? Redirected { get; init; }

    public static RemoteConfigFetch Failed(string problem) => new() { Problem = problem };
}
