using System.Collections;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Busway.Desktop;

/// <summary>
/// A script that starts the game in the background hands it SIGINT ignored, and the runtime keeps an ignored
/// SIGINT ignored, so Ctrl+C or <c>kill -INT</c> would do nothing. On Linux the game then starts its own image
/// again, same process and arguments, with SIGINT at its default, so <see cref="ShutdownSignals"/> can catch it
/// and save. SIGHUP stays as inherited: an ignored SIGHUP is how nohup asks a program to outlive its terminal.
/// </summary>
internal static partial class InheritedSignals
{
    private const int SigInt = 2;
    private const nint SigDefault = 0;
    private const nint SigIgnore = 1;

    // Set for the restarted image, so a restart that could not change anything happens only once.
    private const string RestartedMarker = "BUSWAY_SIGINT_RESTORED";

    /// <summary>Returns only when nothing needs doing or the restart failed; a successful restart never returns.</summary>
    public static void RestoreSigIntOrRestart()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable(RestartedMarker) is not null) return;
        if (!IsIgnored(SigInt)) return;

        string[] argv;
        try
        {
            argv = Encoding.UTF8.GetString(File.ReadAllBytes("/proc/self/cmdline")).TrimEnd('\0').Split('\0');
        }
        catch (IOException)
        {
            return;
        }

        var environment = Environment.GetEnvironmentVariables().Cast<DictionaryEntry>()
            .Select(e => $"{e.Key}={e.Value}")
            .Append($"{RestartedMarker}=1");
        SetSignalHandler(SigInt, SigDefault);
        Execve("/proc/self/exe", [.. argv, null], [.. environment, null]);
        // Still here: the restart failed, so the game runs on as it was started.
        SetSignalHandler(SigInt, SigIgnore);
    }

    private static bool IsIgnored(int signal)
    {
        try
        {
            var line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
            return line is not null
                && ulong.TryParse(line["SigIgn:".Length..].Trim(), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var mask)
                && (mask & (1UL << (signal - 1))) != 0;
        }
        catch (IOException)
        {
            return false;
        }
    }

    [LibraryImport("libc", EntryPoint = "signal")]
    private static partial nint SetSignalHandler(int signal, nint handler);

    [LibraryImport("libc", EntryPoint = "execve", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Execve(string path, string?[] argv, string?[] envp);
}
