using System.Globalization;

namespace Busway.Platform.Storage;

/// <summary>Sets a damaged SQLite file aside, with its journal or WAL files, so a fresh one can start in its place.</summary>
internal static class DamagedFile
{
    // Rollback journal by default, WAL or its index if some other tool switched the file over.
    private static readonly string[] SidecarSuffixes = ["-journal", "-wal", "-shm"];

    /// <summary>
    /// Renames <paramref name="path"/> to <c>&lt;name&gt;.damaged-yyyyMMdd-HHmmss</c> (UTC, a counter added when that
    /// is taken) and its sidecar files with it; returns the new name, or null with <paramref name="problem"/> saying why.
    /// </summary>
    public static string? MoveAside(string path, TimeProvider timeProvider, out string problem)
    {
        problem = "";
        var stamp = timeProvider.GetUtcNow().UtcDateTime.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = $"{path}.damaged-{stamp}";
        for (var n = 2; Taken(target); n++) target = $"{path}.damaged-{stamp}-{n}";

        try
        {
            File.Move(path, target);
            // A leftover journal belongs to the damaged file: kept beside it for anyone recovering it, and kept
            // away from the fresh file it does not belong to.
            foreach (var suffix in SidecarSuffixes)
            {
                if (File.Exists(path + suffix)) File.Move(path + suffix, target + suffix);
            }

            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }

        static bool Taken(string name) => File.Exists(name) || SidecarSuffixes.Any(s => File.Exists(name + s));
    }
}
