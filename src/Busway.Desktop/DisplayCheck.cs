using System.Runtime.InteropServices;

namespace Busway.Desktop;

/// <summary>
/// Whether a window can open, asked before raylib is: raylib carries on after its window system fails to start and
/// then crashes, so the question has to be settled first. On Linux and the BSDs its windows go through X11 (under
/// Wayland through Xwayland), so the X display is opened and closed again as the window system would.
/// </summary>
internal static unsafe class DisplayCheck
{
    /// <summary>Why no window can open here, or null when one may.</summary>
    public static string? MissingDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var x = System.Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(x))
        {
            return string.IsNullOrEmpty(System.Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "neither DISPLAY nor WAYLAND_DISPLAY is set"
                : "DISPLAY is not set, and the window needs X11 (Xwayland under Wayland)";
        }

        if (!NativeLibrary.TryLoad("libX11.so.6", out var xlib)) return "the X11 library (libX11.so.6) is not installed";
        try
        {
            if (!NativeLibrary.TryGetExport(xlib, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(xlib, "XCloseDisplay", out var close))
            {
                return "the X11 library (libX11.so.6) has no XOpenDisplay";
            }

            var display = ((delegate* unmanaged<byte*, nint>)open)(null);
            if (display == 0) return $"the X display '{CommandLine.Shown(x)}' cannot be opened";
            _ = ((delegate* unmanaged<nint, int>)close)(display);
            return null;
        }
        finally
        {
            NativeLibrary.Free(xlib);
        }
    }

    public static string Message(string why) =>
        $"No display to open a window on: {why}; run with --headless to play without a window (see --help).";
}
