using System.Net;
using System.Text.Json;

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

/// <summary>
/// A checked remote-configuration address. Only http, https and local files are accepted, so a settings file or a
/// command line cannot point the game at any other kind of resource.
/// </summary>
public sealed record RemoteConfigAddress
{
    private RemoteConfigAddress(Uri? web, string? file)
    {
        Web = web;
        File = file;
    }

    /// <summary>The http or https address; null for a file.</summary>
    public Uri? Web { get; }

    /// <summary>The full path of the file; null for a web address.</summary>
    public string? File { get; }

    public override string ToString() => Web?.ToString() ?? File ?? "";

    /// <summary>
    /// Reads <paramref name="text"/>: an absolute http or https address, a <c>file:</c> address, or a path, taken
    /// relative to <paramref name="baseFolder"/> when it is not rooted. Null, with <paramref name="problem"/> set, for
    /// anything else.
    /// </summary>
    public static RemoteConfigAddress? Parse(string? text, string baseFolder, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(baseFolder);
        problem = null;
        if (string.IsNullOrWhiteSpace(text))
        {
            problem = "the address is empty";
            return null;
        }

        text = text.Trim();
        // A drive letter ("C:\…") reads as a scheme of one letter; it is a path.
        var looksLikeScheme = text.IndexOf(':', StringComparison.Ordinal) > 1 && !Path.IsPathRooted(text);
        if (looksLikeScheme || text.StartsWith("file:", StringComparison.OrdinalIgnoreCase))
        {
            if (!Uri.TryCreate(text, UriKind.Absolute, out var uri))
            {
                problem = $"'{text}' is not a valid address";
                return null;
            }

            if (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) return new RemoteConfigAddress(uri, null);
            if (uri.IsFile) return new RemoteConfigAddress(null, Path.GetFullPath(uri.LocalPath));
            problem = $"'{uri.Scheme}:' addresses are not accepted; use http, https or a file";
            return null;
        }

        try
        {
            return new RemoteConfigAddress(null, Path.GetFullPath(text, Path.GetFullPath(baseFolder)));
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            problem = $"'{text}' is not a valid path";
            return null;
        }
    }
}

/// <summary>What one fetch brought: the document's top-level values by key, or why there is none.</summary>
public sealed record RemoteConfigFetch
{
    /// <summary>The document's members, in document order; null when the fetch failed.</summary>
    public IReadOnlyList<KeyValuePair<string, JsonElement>>? Values { get; init; }

    /// <summary>Why the fetch failed, for a log line; null when it succeeded.</summary>
    public string? Problem { get; init; }

    public static RemoteConfigFetch Failed(string problem) => new() { Problem = problem };
}

/// <summary>
/// Stands in for the remote configuration service: fetches one JSON document from its address with a GET, or
/// from disk, off the caller's thread. The document is data only — a JSON object read into values, never run — and
/// at most <see cref="MaxDocumentBytes"/> long. A fetch never throws: every failure (no answer in time, an HTTP
/// error, a document too large or not an object) comes back as <see cref="RemoteConfigFetch.Problem"/>.
/// </summary>
public sealed class RemoteConfigClient
{
    /// <summary>The largest document accepted; a configuration of switches is a few kilobytes.</summary>
    public const int MaxDocumentBytes = 64 * 1024;

    private readonly HttpMessageHandler? handler;
    private readonly TimeProvider timeProvider;

    /// <param name="settings">where to fetch from and how long a fetch may take</param>
    /// <param name="timeProvider">the clock of the timeout; the system clock when null</param>
    /// <param name="handler">the HTTP handler; a fresh one per fetch when null</param>
    public RemoteConfigClient(RemoteConfigSettings settings, TimeProvider? timeProvider = null, HttpMessageHandler? handler = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        Settings = settings;
        this.timeProvider = timeProvider ?? TimeProvider.System;
        this.handler = handler;
    }

    public RemoteConfigSettings Settings { get; }

    /// <summary>Starts a fetch on the thread pool and returns it; it ends after at most the timeout.</summary>
    public Task<RemoteConfigFetch> FetchAsync() => Task.Run(FetchNow);

    private async Task<RemoteConfigFetch> FetchNow()
    {
        using var timeout = new CancellationTokenSource(Settings.Timeout, timeProvider);
        try
        {
            var bytes = Settings.Address.Web is { } web ? await Download(web, timeout.Token).ConfigureAwait(false)
                : await ReadFile(Settings.Address.File!, timeout.Token).ConfigureAwait(false);
            return Parse(bytes);
        }
        catch (OperationCanceledException) when (timeout.IsCancellationRequested)
        {
            return RemoteConfigFetch.Failed($"no answer within {Settings.Timeout.TotalSeconds:0.###} s");
        }
        catch (DocumentTooLargeException)
        {
            return RemoteConfigFetch.Failed($"the document is larger than {MaxDocumentBytes / 1024} KiB");
        }
        catch (HttpRequestException e)
        {
            return RemoteConfigFetch.Failed(e.StatusCode is { } status ? $"HTTP {(int)status} {status}" : e.Message.TrimEnd('.'));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return RemoteConfigFetch.Failed(e.Message.TrimEnd('.'));
        }
    }

    private async Task<byte[]> Download(Uri address, CancellationToken cancel)
    {
        // Redirects stay on http and https, and never from https down to http.
        var client = handler is null ? new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = true, MaxAutomaticRedirections = 3 })
            : new HttpClient(handler, disposeHandler: false);
        using (client)
        {
            client.Timeout = Timeout.InfiniteTimeSpan;
            using var request = new HttpRequestMessage(HttpMethod.Get, address);
            using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
            if (response.StatusCode != HttpStatusCode.OK)
            {
                throw new HttpRequestException(null, null, response.StatusCode);
            }

            if (response.Content.Headers.ContentLength > MaxDocumentBytes) throw new DocumentTooLargeException();
            var stream = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
            await using (stream.ConfigureAwait(false))
            {
                return await ReadCapped(stream, cancel).ConfigureAwait(false);
            }
        }
    }

    private static async Task<byte[]> ReadFile(string path, CancellationToken cancel)
    {
        var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 4096, useAsync: true);
        await using (stream.ConfigureAwait(false))
        {
            return await ReadCapped(stream, cancel).ConfigureAwait(false);
        }
    }

    private static async Task<byte[]> ReadCapped(Stream stream, CancellationToken cancel)
    {
        var buffer = new byte[MaxDocumentBytes + 1];
        var length = 0;
        while (length < buffer.Length)
        {
            var read = await stream.ReadAsync(buffer.AsMemory(length), cancel).ConfigureAwait(false);
            if (read == 0) return buffer[..length];
            length += read;
        }

        throw new DocumentTooLargeException();
    }

    private static RemoteConfigFetch Parse(byte[] bytes)
    {
        try
        {
            using var document = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 8 });
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                return RemoteConfigFetch.Failed($"the document is a JSON {document.RootElement.ValueKind.ToString().ToLowerInvariant()}, not an object");
            }

            var values = new List<KeyValuePair<string, JsonElement>>();
            foreach (var member in document.RootElement.EnumerateObject()) values.Add(new(member.Name, member.Value.Clone()));
            return new RemoteConfigFetch { Values = values };
        }
        catch (JsonException e)
        {
            return RemoteConfigFetch.Failed($"the document is not valid JSON ({e.Message})");
        }
    }

    private sealed class DocumentTooLargeException : Exception;
}
