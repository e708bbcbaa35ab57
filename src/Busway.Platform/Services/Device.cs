using Busway.Platform.Hosting;

namespace Busway.Platform.Services;

/// <summary>
/// What the game asks of the machine it runs on: whether the network is reachable, opening a web page from the
/// game's fixed address settings, quitting, and the frame rate to aim for.
/// </summary>
public sealed class Device
{
    private readonly GameHost host;
    private Dictionary<string, string> urlSettings = new(StringComparer.Ordinal);
    // Read by ad networks' worker threads too.
    private volatile bool isNetworkReachable = true;

    public Device(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        this.host = host;
    }

    /// <summary>Raised with the new value when <see cref="IsNetworkReachable"/> changes, on the thread that set it.</summary>
    public event Action<bool>? NetworkReachabilityChanged;

    /// <summary>
    /// Whether the network can be reached; services check it before going online. Set by the host
    /// (<c>--offline</c>, the simulated-network toggle); a change raises <see cref="NetworkReachabilityChanged"/> at once.
    /// </summary>
    public bool IsNetworkReachable
    {
        get => isNetworkReachable;
        set
        {
            if (value == isNetworkReachable) return;
            isNetworkReachable = value;
            NetworkReachabilityChanged?.Invoke(value);
        }
    }

    /// <summary>Frames per second the desktop host aims for, read every frame; 0 or less draws as fast as it can.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Starts the browser; the default one starts the desktop's opener, tests put a <see cref="RecordingUrlLauncher"/> here.</summary>
    public IUrlLauncher UrlLauncher { get; set; } = new SystemUrlLauncher();

    /// <summary>
    /// Sets the table of addresses <see cref="OpenUrl"/> may open, by setting name. The table is copied; it is the
    /// only source of addresses, so nothing read at run time (remote data, level files) can choose what is opened.
    /// </summary>
    public void SetUrlSettings(IReadOnlyDictionary<string, string> settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        urlSettings = new Dictionary<string, string>(settings, StringComparer.Ordinal);
    }

    /// <summary>
    /// Opens the address stored under <paramref name="settingName"/> in the browser. Only absolute http and https
    /// addresses are opened; an unknown name or another kind of address logs a warning and opens nothing, and a
    /// launch failure is logged. Returns whether the browser was started.
    /// </summary>
    public bool OpenUrl(string settingName)
    {
        ArgumentNullException.ThrowIfNull(settingName);
        if (!urlSettings.TryGetValue(settingName, out var text))
        {
            host.Log.Warning($"Device: no address setting named '{settingName}'; nothing opened.");
            return false;
        }

        if (!Uri.TryCreate(text, UriKind.Absolute, out var address)
            || (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps)
            || string.IsNullOrEmpty(address.Host))
        {
            host.Log.Warning($"Device: address setting '{settingName}' is not an absolute http or https address ('{text}'); nothing opened.");
            return false;
        }

        try
        {
            if (UrlLauncher.Launch(address)) return true;
            host.Log.Error($"Device: the system did not open {address.AbsoluteUri} (setting '{settingName}').");
        }
        catch (Exception e)
        {
            // Opening a page is never worth a crash: a missing opener or a refusing OS just means no browser.
            host.Log.Error($"Device: opening {address.AbsoluteUri} (setting '{settingName}') failed: {e.Message}");
        }

        return false;
    }

    /// <summary>Asks the host to quit; the desktop host closes after the current frame.</summary>
    public void Quit() => host.RequestQuit();
}
