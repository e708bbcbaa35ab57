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
    private const nint SigIgnore = 1;

    /// <summary>Puts an inherited ignored SIGINT back to its default; call it before anything registers for signals.</summary>
    public static void RestoreSigInt()
    {
        if (OperatingSystem.IsWindows()) return;
        // A plain system call, nothing the runtime has to load first: signals are caught the sooner for it. Only
        // "ignored" is ever replaced, so no handler is taken from anyone.
        if (QuerySignal(SigInt, 0, out var current) == 0 && current.Handler == SigIgnore) SetSignalHandler(SigInt, SigDefault);
    }

    [LibraryImport("libc", EntryPoint = "signal")]
    private static partial nint SetSignalHandler(int signal, nint handler);

    [LibraryImport("libc", EntryPoint = "sigaction")]
    private static partial int QuerySignal(int signal, nint newAction, out SignalAction oldAction);

    /// <summary>
    /// The C library's <c>struct sigaction</c>, which starts with the handler on Linux, macOS and the BSDs; sized
    /// past the largest of them, since only the handler is read.
    /// </summary>
    [StructLayout(LayoutKind.Sequential, Size = 256)]
    private struct SignalAction
    {
        public nint Handler;
    }
}
