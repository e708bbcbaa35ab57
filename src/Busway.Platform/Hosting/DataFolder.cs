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

    /// <summary>The per-user data folder for the game (for example ~/.local/share/Busway on Linux).</summary>
    public static string DefaultPath()
    {
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        // Some service accounts have no profile folder; the working folder is better than not starting.
        if (string.IsNullOrEmpty(root)) root = Environment.CurrentDirectory;
        return System.IO.Path.Combine(root, AppFolderName);
    }

    /// <summary>
    /// The folder at <paramref name="requested"/> (relative to the working folder) or the default one, created
    /// when missing. Throws <see cref="IOException"/> naming the folder when it cannot be created.
    /// </summary>
    public static DataFolder Resolve(string? requested)
    {
        var path = System.IO.Path.GetFullPath(string.IsNullOrWhiteSpace(requested) ? DefaultPath() : requested);
        try
        {
            Directory.CreateDirectory(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new IOException($"The data folder {path} cannot be created: {e.Message}", e);
        }

        return new DataFolder(path);
    }

    /// <summary>
    /// Gives <paramref name="host"/> its log file (rotated at <see cref="FileLogSink.DefaultMaxFileBytes"/>) and its
    /// preference store from this folder. A log file that cannot be opened (another copy of the game holds it)
    /// costs a warning, one that stops being writable (a full disk) a notice on the console; the store never keeps
    /// the game from starting. Returns the file sink, or null, for the caller to dispose at exit.
    /// </summary>
    public FileLogSink? Attach(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        FileLogSink? sink = null;
        try
        {
            sink = new FileLogSink(LogFile);
            host.Log.AddSink(sink);
        }
        catch (IOException e)
        {
            host.Log.Warning($"Log: {e.Message}; logging to the console only.");
        }

        host.UsePreferences(PreferenceStore.Open(PreferencesFile, host.Log));
        host.Log.Info($"Data folder: {Path}");
        return sink;
    }
}
