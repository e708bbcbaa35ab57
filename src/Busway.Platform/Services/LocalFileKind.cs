using System.Runtime.InteropServices;

namespace Busway.Platform.Services;

/// <summary>
/// Tells a regular file from the other things a path can name on Unix (a named pipe, a device, a socket, a folder)
/// without opening it: opening a named pipe waits, in the kernel, for a writer that may never come, and a device
/// may answer without end or wait for a keyboard.
/// </summary>
internal static class LocalFileKind
{
    // The file-type bits of the runtime's own stat, which spells them the same on every Unix.
    private const int TypeMask = 0xF000;
    private const int Fifo = 0x1000;
    private const int CharacterDevice = 0x2000;
    private const int Folder = 0x4000;
    private const int BlockDevice = 0x6000;
    private const int RegularFile = 0x8000;
    private const int Socket = 0xC000;

    /// <summary>
    /// Why the file at <paramref name="path"/> (links followed) cannot be read as a document, as the end of a
    /// sentence; null for a regular file, for a path that does not exist (opening it says so), and where the kind
    /// cannot be told.
    /// </summary>
    public static string? NotAFile(string path)
    {
        if (OperatingSystem.IsWindows()) return Directory.Exists(path) ? "a folder, not a file" : null;
        int mode;
        try
        {
            // The runtime's status record starts with two 32-bit fields, flags then mode; the rest is room to spare.
            var status = new byte[256];
            if (Stat(path, status) != 0) return null;
            mode = BitConverter.ToInt32(status, 4);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return Directory.Exists(path) ? "a folder, not a file" : null;
        }

        return (mode & TypeMask) switch
        {
            RegularFile => null,
            Folder => "a folder, not a file",
            Fifo => "a named pipe (FIFO), not a regular file",
            CharacterDevice or BlockDevice => "a device, not a regular file",
            Socket => "a socket, not a regular file",
            _ => "not a regular file",
        };
    }

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat")]
    private static extern int Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] status);
}
