using System.Globalization;
using Raylib_cs;

namespace Busway.Desktop.Screenshots;

/// <summary>Writes the picture being drawn to a PNG file; call between drawing the frame and presenting it.</summary>
public static class ScreenshotWriter
{
    /// <summary>
    /// Saves the current frame to <paramref name="path"/> (folders are created). Returns the full path, or null with
    /// <paramref name="error"/> set when the file cannot be written.
    /// </summary>
    public static string? Capture(string path, out string? error)
    {
        error = null;
        string full;
        try
        {
            full = Path.GetFullPath(path);
            if (!full.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            {
                error = $"Screenshots are PNG files; '{path}' does not end in .png.";
                return null;
            }

            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"Cannot write a screenshot to '{path}': {e.Message}";
            return null;
        }

        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, full))
            {
                error = $"Cannot write a screenshot to '{full}'.";
                return null;
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }

        return full;
    }

    /// <summary>A fresh file name in <paramref name="folder"/> named after the moment: busway-20260101-120000-000.png.</summary>
    public static string NextPath(string folder, DateTime now) =>
        Path.Combine(folder, "busway-" + now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + ".png");
}
