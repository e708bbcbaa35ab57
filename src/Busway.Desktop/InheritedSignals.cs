using System.Globalization;
using System.Runtime.InteropServices;

namespace Busway.Desktop;

/// <summary>
/// A script that starts the game in the background, or nohup, hands it SIGINT ignored, and the runtime leaves a
/// SIGINT it finds ignored alone, so Ctrl+C or <c>kill -INT</c> would do nothing. Set back to its default before
/// <see cref="ShutdownSignals"/> registers for it, it is caught like the others, in the same process under the same
/// name. SIGHUP stays as inherited: an ignored SIGHUP is how nohup asks a program to outlive its terminal.
/// </summary>
internal static partial class InheritedSignals
{
    private const int SigInt = 2;
    private const nint SigDefault = 0;

    /// <summary>Puts an inherited ignored SIGINT back to its default; call it before anything registers for signals.</summary>
    public static void RestoreSigInt()
    {
        // Only ever replaces "ignored", so it cannot take a handler from anyone.
        if (OperatingSystem.IsLinux() && IsIgnored(SigInt)) SetSignalHandler(SigInt, SigDefault);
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
}
