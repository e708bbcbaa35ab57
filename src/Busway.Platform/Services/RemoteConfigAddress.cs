namespace Busway.Platform.Services;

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

    /// <summary>The address as a message repeats it: without credentials, and cut as <see cref="MessageText.Shown"/> cuts.</summary>
    public string Shown => MessageText.Shown(ToString());

    /// <summary>The whole address without its credentials (see <see cref="WithoutCredentials(Uri)"/>).</summary>
    public override string ToString() => Web is { } web ? WithoutCredentials(web) : File ?? "";

    /// <summary>
    /// <paramref name="address"/> with its user name, password and query left out (a query often carries a token),
    /// a left-out query shown as "?…", so that it can be logged.
    /// </summary>
    public static string WithoutCredentials(Uri address)
    {
        ArgumentNullException.ThrowIfNull(address);
        if (!address.IsAbsoluteUri) return address.OriginalString.Split('?')[0];
        var shown = address.GetComponents(UriComponents.SchemeAndServer | UriComponents.Path, UriFormat.UriEscaped);
        return address.Query.Length > 0 ? shown + "?…" : shown;
    }

    /// <summary>
    /// Text that was meant as an address but may not read as one, as a message repeats it: any user name and password
    /// before an '@' and anything from a '?' on left out, then cut as <see cref="MessageText.Shown"/> cuts.
    /// </summary>
    public static string ShownText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var query = text.IndexOf('?', StringComparison.Ordinal);
        if (query >= 0) text = text[..query] + "?…";
        var start = text.IndexOf("://", StringComparison.Ordinal);
        if (start >= 0)
        {
            start += 3;
            var end = text.IndexOfAny(['/', '\\'], start);
            var at = text.LastIndexOf('@', end < 0 ? text.Length - 1 : end - 1);
            if (at >= start) text = text[..start] + text[(at + 1)..];
        }

        return MessageText.Shown(text);
    }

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
                problem = $"'{ShownText(text)}' is not a valid address";
                return null;
            }

            if (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) return new RemoteConfigAddress(uri, null);
            if (uri.IsFile) return new RemoteConfigAddress(null, Path.GetFullPath(uri.LocalPath));
            problem = $"'{MessageText.Shown(uri.Scheme)}:' addresses are not accepted; use http, https or a file";
            return null;
        }

        try
        {
            return new RemoteConfigAddress(null, Path.GetFullPath(text, Path.GetFullPath(baseFolder)));
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            problem = $"'{MessageText.Shown(text)}' is not a valid path";
            return null;
        }
    }
}
