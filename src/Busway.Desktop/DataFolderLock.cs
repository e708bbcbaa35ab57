namespace Busway.Desktop;

/// <summary>
/// Keeps a second copy of the game off a data folder in use: a lock file in the folder held open without sharing
/// for the life of the process. The operating system drops the lock with the process however it ends (kill -9
/// included), so nothing stale is left to clean up.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "busway.lock";

    // Windows reports a held file as a sharing or lock violation; Unix as flock's EWOULDBLOCK, whose number differs.
    private const int SharingViolation = unchecked((int)0x80070020);
    private const int LockViolation = unchecked((int)0x80070021);
    private const int LinuxWouldBlock = 11;
    private const int BsdWouldBlock = 35;

    private readonly FileStream? stream;

    private DataFolderLock(FileStream? stream) => this.stream = stream;

    /// <summary>False when the folder could not be locked for a reason other than another copy (a read-only or full disk).</summary>
    public bool IsHeld => stream is not null;

    /// <summary>
    /// Takes the lock on <paramref name="folder"/>. Returns null when another process holds it. When the lock
    /// file cannot be made at all, returns a lock that is not held and sets <paramref name="problem"/>: the folder
    /// is then no safer than before, but the game can still run on it.
    /// </summary>
    public static DataFolderLock? Take(string folder, out string? problem)
    {
        problem = null;
        var path = Path.Combine(folder, FileName);
        try
        {
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None));
        }
        catch (IOException e) when (HeldElsewhere(e))
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"{path} cannot be made ({e.Message})";
            return new DataFolderLock(null);
        }
    }

    /// <summary>The line a refused copy prints.</summary>
    public static string InUseMessage(string folder) =>
        $"The data folder {folder} is in use by another copy of Busway; close that one or give another folder with --data-dir.";

    public void Dispose() => stream?.Dispose();

    private static bool HeldElsewhere(IOException e) =>
        e.HResult is SharingViolation or LockViolation
        || (OperatingSystem.IsLinux() && e.HResult == LinuxWouldBlock)
        || ((OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD()) && e.HResult == BsdWouldBlock);
}
