using Busway.Platform.Services;
using Busway.Platform.Storage;

namespace Busway.Platform.Hosting;

/// <summary>
/// The folder where the game keeps what it remembers: the preference store, the telemetry database, the log
/// and screenshots. Chosen on the command line or the per-user data folder by default.
/// </summary>
public sealed class DataFolder
{
    public const string AppFolderName = "Busway";

    private DataFolder(string path) => Path = path;

    /// <summary>The folder's full path; it exists once <see cref="Resolve"/> has returned.</summary>
    public string Path { get; }

    public string PreferencesFile => System.IO.Path.Combine(Path, "prefs.db");

    public string TelemetryFile => System.IO.Path.Combine(Path, "telemetry.db");

    public string LogFile => System.IO.Path.Combine(Path, "logs", "busway.log");

    public string ScreenshotsFolder => System.IO.Path.Combine(Path, "screenshots");

    /// <summary>The per-user data folder for the game (for example ~/.local/share/Busway on Linux); not created here.</summary>
    public static string DefaultPath()
    {
        // Worked out without touching the disk: making it is Resolve's, which says why when it cannot.
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        // Some service accounts have no profile folder; the working folder is better than not starting.
        if (string.IsNullOrEmpty(root)) root = Environment.CurrentDirectory;
        return System.IO.Path.Combine(root, AppFolderName);
    }

    /// <summary>
    /// The folder at <paramref name="requested"/> (relative to the working folder) or the default one, created
    /// when missing. Throws <see cref="DataFolderException"/> naming the folder and the reason when it cannot be
    /// created.
    /// </summary>
    public static DataFolder Resolve(string? requested)
    {
        var path = string.IsNullOrWhiteSpace(requested) ? DefaultPath() : requested;
        try
        {
            path = System.IO.Path.GetFullPath(path);
            Directory.CreateDirectory(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException or System.Security.SecurityException)
        {
            throw new DataFolderException(path, Reason(path, e), e);
        }

        return new DataFolder(path);
    }

    // The system's words, on one line, and what is in the way when a part of the path is a file.
    private static string Reason(string path, Exception e)
    {
        var reason = string.Join(' ', e.Message.Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries)).Trim();
        if (e is IOException && FileInTheWay(path) is { } file) reason += $" ({file} is a file, not a folder)";
        return reason;
    }

    private static string? FileInTheWay(string path)
    {
        try
        {
            for (var at = System.IO.Path.GetDirectoryName(path); !string.IsNullOrEmpty(at); at = System.IO.Path.GetDirectoryName(at))
            {
                if (File.Exists(at)) return at;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // Only a hint: without it the reason stands on its own.
        }

        return null;
    }

    /// <summary>
    /// Gives <paramref name="host"/> its log file (rotated at <see cref="FileLogSink.DefaultMaxFileBytes"/>) and its
    /// preference store from this folder. A log file that cannot be opened (another copy of the game holds it)
    /// costs a warning, one that stops being writable (a full disk) a notice on the console; the store never keeps
    /// the game from starting. Returns the file sink, or null, for the caller to dispose at exit.
    /// </summary>
    /// <param name="host">The host whose log and store these become.</param>
    /// <param name="clock">Dates the run's heading in the log file (the system's clock by default); the lines keep the host's time.</param>
    public FileLogSink? Attach(GameHost host, TimeProvider? clock = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        FileLogSink? sink = null;
        try
        {
            sink = new FileLogSink(LogFile);
            // Lines carry seconds since the start; the heading says which run those seconds count from.
            var now = (clock ?? TimeProvider.System).GetUtcNow();
            sink.WriteHeading($"{AppFolderName} {now.ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture)} UTC, run started.");
            host.Log.AddSink(sink);
        }
        catch (IOException e)
        {
            sink?.Dispose();
            sink = null;
            host.Log.Warning($"Log: {e.Message}; logging to the console only.");
        }

        host.UsePreferences(PreferenceStore.Open(PreferencesFile, host.Log));
        host.Log.Info($"Data folder: {Path}");
        return sink;
    }
}
