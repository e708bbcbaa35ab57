using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Busway.Desktop.Input;

/// <summary>
/// raylib keeps only each mouse button's state, polled once a frame, so a press and its release that arrive in one
/// poll (a touchpad's tap) leave no trace. This puts a listener in front of raylib's own on the window's mouse-button
/// events: every press is noted as it arrives, then raylib's listener runs as before. The window library inside
/// raylib's native file does not export its functions, so they are found in the file's symbol table (Linux); where
/// they are not, the hook stays off and presses are read from the polled state alone.
/// </summary>
internal static unsafe partial class MouseButtonHook
{
    private const int Press = 1;
    private const string Anchor = "GetKeyPressed";
    private const string SetCallback = "glfwSetMouseButtonCallback";
    private const string CurrentWindow = "glfwGetCurrentContext";
    private static readonly bool[] Pressed = new bool[3];
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> raylibListener;

    /// <summary>Installs the listener on raylib's open window; null when it is in place, else why not.</summary>
    public static string? Install()
    {
        if (!OperatingSystem.IsLinux()) return "the window library's functions are only looked up on Linux";
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library)) return "raylib's native library was not found";
        var anchor = NativeLibrary.GetExport(library, Anchor);
        if (DlAddr(anchor, out var info) == 0 || info.FileName == 0) return "raylib's native file could not be named";
        var path = Marshal.PtrToStringUTF8(info.FileName)!;
        var symbols = ElfSymbols.Find(path, [Anchor, SetCallback, CurrentWindow]);
        if (symbols.Count < 3) return $"{Path.GetFileName(path)} has no symbol table naming the window library's functions";
        var shift = (nint)((ulong)anchor - symbols[Anchor]);
        var currentWindow = (delegate* unmanaged[Cdecl]<nint>)(shift + (nint)symbols[CurrentWindow]);
        var setCallback = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, nint>)(shift + (nint)symbols[SetCallback]);
        var window = currentWindow();
        if (window == 0) return "no window is open";
        Array.Clear(Pressed);
        var before = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)setCallback(window, &OnMouseButton);
        // Installed twice on one window, the listener before it is this one.
        if ((nint)before != (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnMouseButton) raylibListener = before;
        return null;
    }

    /// <summary>True when <paramref name="button"/> was pressed since the last call for it, whether or not it is still down.</summary>
    public static bool TakePress(MouseButton button)
    {
        var i = (int)button;
        if (i < 0 || i >= Pressed.Length || !Pressed[i]) return false;
        Pressed[i] = false;
        return true;
    }

    // Runs on the main thread inside raylib's event poll.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        if (action == Press && button >= 0 && button < Pressed.Length) Pressed[button] = true;
        if (raylibListener is not null) raylibListener(window, button, action, mods);
    }

    [LibraryImport("libc", EntryPoint = "dladdr")]
    private static partial int DlAddr(nint address, out DlInfo info);

    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public nint FileName;
        public nint FileBase;
        public nint SymbolName;
        public nint SymbolAddress;
    }
}
