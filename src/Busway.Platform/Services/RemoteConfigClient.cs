using System.Net;
using System.Net.Sockets;
using System.Text.Json;

namespace Busway.Platform.Services;

/// <summary>
/// Stands in for the remote configuration service: fetches one JSON document from its address with a GET, or
/// from disk, off the caller's thread. The document is data only — a JSON object read into values, never run — and
/// at most <see cref="MaxDocumentBytes"/> long. A fetch never throws and always ends within the timeout: every
/// failure (no answer in time, an HTTP error, a redirect that is not followed, a path that names a pipe or a device,
/// a document too large or not an object) comes back as <see cref="RemoteConfigFetch.Problem"/>, one line that
/// repeats an address only as <see cref="RemoteConfigAddress.Shown"/> does.
/// </summary>
public sealed class RemoteConfigClient
{
    /// <summary>The largest document accepted; a configuration of switches is a few kilobytes.</summary>
    public const int MaxDocumentBytes = 64 * 1024;

    /// <summary>The most redirects one fetch follows.</summary>
    public const int MaxRedirects = 3;

    private readonly HttpMessageHandler? handler;
    private readonly TimeProvider timeProvider;

    /// <param name="settings">where to fetch from and how long a fetch may take</param>
    /// <param name="timeProvider">the clock of the timeout; the system clock when null</param>
    /// <param name="handler">the HTTP handler, which must not follow redirects itself; a fresh one per fetch when null</param>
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
            return Settings.Address.Web is { } web ? await Download(web, timeout.Token).ConfigureAwait(false)
                : Parse(await ReadFile(Settings.Address.File!, timeout.Token).ConfigureAwait(false));
        }
        catch (OperationCanceledException) when (timeout.IsCancellationRequested)
        {
            return RemoteConfigFetch.Failed($"no answer within {Settings.Timeout.TotalSeconds:0.###} s");
        }
        catch (FetchProblem e)
        {
            return RemoteConfigFetch.Failed(e.Message);
        }
        catch (HttpRequestException e)
        {
            return RemoteConfigFetch.Failed(Describe(e));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return RemoteConfigFetch.Failed(Describe(e, Settings.Address.File ?? ""));
        }
    }

    private async Task<RemoteConfigFetch> Download(Uri address, CancellationToken cancel)
    {
        // Redirects are followed here, not by the handler, so that each hop is checked: http and https only, never
        // from https down to http.
        var client = handler is null ? new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false })
            : new HttpClient(handler, disposeHandler: false);
        using (client)
        {
            client.Timeout = Timeout.InfiniteTimeSpan;
            var at = address;
            for (var hops = 0; ; hops++)
            {
                using var request = new HttpRequestMessage(HttpMethod.Get, at);
                using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
                if (IsRedirect(response.StatusCode))
                {
                    if (hops == MaxRedirects) throw new FetchProblem($"more than {MaxRedirects} redirects");
                    at = NextHop(at, response);
                    continue;
                }

                // Where the document came from is worth a line when it is not where the address points.
                var moved = !SameOrigin(address, at);
                var fetch = response.StatusCode != HttpStatusCode.OK ? RemoteConfigFetch.Failed(Describe(response.StatusCode))
                    : response.Content.Headers.ContentLength > MaxDocumentBytes ? RemoteConfigFetch.Failed(TooLarge)
                    : Parse(await ReadBody(response, cancel).ConfigureAwait(false));
                if (!moved) return fetch;
                var shownAt = MessageText.Shown(RemoteConfigAddress.WithoutCredentials(at));
                return fetch.Problem is { } problem ? RemoteConfigFetch.Failed($"{problem} (redirected to {shownAt})")
                    : fetch with { Redirected = $"Remote configuration: {Settings.Address.Shown} redirected to {shownAt}." };
            }
        }
    }

    private static bool IsRedirect(HttpStatusCode status) => status is HttpStatusCode.MovedPermanently or HttpStatusCode.Found
        or HttpStatusCode.SeeOther or HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect;

    private static Uri NextHop(Uri from, HttpResponseMessage response)
    {
        // The raw header, resolved against the request: a Location of "/x" is a path on the same server, not a file.
        var location = response.Headers.TryGetValues("Location", out var values) ? values.FirstOrDefault() : null;
        if (string.IsNullOrWhiteSpace(location) || !Uri.TryCreate(from, location.Trim(), out var next))
        {
            throw new FetchProblem($"{Describe(response.StatusCode)} without a Location to follow");
        }

        var shown = MessageText.Shown(RemoteConfigAddress.WithoutCredentials(next));
        if (next.Scheme != Uri.UriSchemeHttp && next.Scheme != Uri.UriSchemeHttps)
        {
            throw new FetchProblem($"a redirect to '{shown}' was refused: only http and https are followed");
        }

        if (from.Scheme == Uri.UriSchemeHttps && next.Scheme == Uri.UriSchemeHttp)
        {
            throw new FetchProblem($"a redirect to '{shown}' was refused: it leaves https for plain http");
        }

        return next;
    }

    private static bool SameOrigin(Uri a, Uri b) =>
        Uri.Compare(a, b, UriComponents.SchemeAndServer, UriFormat.UriEscaped, StringComparison.OrdinalIgnoreCase) == 0;

    private static async Task<byte[]> ReadBody(HttpResponseMessage response, CancellationToken cancel)
    {
        var stream = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        await using (stream.ConfigureAwait(false))
        {
            return await ReadCapped(stream, cancel).ConfigureAwait(false);
        }
    }

    private static async Task<byte[]> ReadFile(string path, CancellationToken cancel)
    {
        if (LocalFileKind.NotAFile(path) is { } kind) throw new FetchProblem($"the address is {kind}");
        // An open or a read that waits in the kernel cannot be cancelled, so the fetch stops waiting for it at the
        // timeout instead; the thread is a pool thread, which never keeps the process from ending.
        return await Task.Run(async () =>
        {
            var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 4096, useAsync: true);
            await using (stream.ConfigureAwait(false))
            {
                return await ReadCapped(stream, cancel).ConfigureAwait(false);
            }
        }, CancellationToken.None).WaitAsync(cancel).ConfigureAwait(false);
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

        throw new FetchProblem(TooLarge);
    }

    private static string TooLarge => $"the document is larger than {MaxDocumentBytes / 1024} KiB";

    private static string Describe(HttpStatusCode status) => $"HTTP {(int)status} {status}";

    // The runtime's messages repeat the host or the path in full; these say what went wrong without them.
    private static string Describe(HttpRequestException e) => e.StatusCode is { } status ? Describe(status) : e.HttpRequestError switch
    {
        HttpRequestError.NameResolutionError => "the host name could not be resolved",
        HttpRequestError.SecureConnectionError => "the secure connection could not be set up",
        _ when e.InnerException is SocketException socket => $"no connection ({socket.Message.TrimEnd('.')})",
        HttpRequestError.ConnectionError => "no connection to the server",
        HttpRequestError.ResponseEnded => "the server closed the connection before answering",
        _ => $"the request failed ({e.HttpRequestError})",
    };

    private static string Describe(Exception e, string path)
    {
        var name = MessageText.Shown(Path.GetFileName(path));
        return e switch
        {
            FileNotFoundException => $"the file '{name}' does not exist",
            DirectoryNotFoundException => $"the folder of '{name}' does not exist",
            UnauthorizedAccessException => $"the file '{name}' may not be read",
            _ => MessageText.Shown(e.Message.Replace(path, name, StringComparison.Ordinal).TrimEnd('.')),
        };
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

    // A failure this client words itself.
    private sealed class FetchProblem(string message) : Exception(message);
}
