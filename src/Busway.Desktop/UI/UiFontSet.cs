using Busway.Platform.Services;
using Raylib_cs;

namespace Busway.Desktop.UI;

/// <summary>
/// The UI's fonts: Inter Regular and Bold rasterised at each pixel size asked for (so text is drawn 1:1 and
/// stays crisp at any window size), made on first use and kept. Falls back to raylib's built-in font when the
/// faces cannot be read.
/// </summary>
internal sealed class UiFontSet
{
    private const int MinPixels = 6;
    private const int MaxPixels = 240;
    private static readonly int[] Codepoints = MakeCodepoints();
    private readonly Dictionary<(bool Bold, int Pixels), Font> fonts = [];
    private readonly byte[]? regular;
    private readonly byte[]? bold;

    private UiFontSet(byte[]? regular, byte[]? bold, string source)
    {
        this.regular = regular;
        this.bold = bold;
        Source = source;
    }

    /// <summary>Where the glyphs come from, for the log.</summary>
    public string Source { get; }

    public bool IsBuiltIn => regular is null;

    public int LoadedCount => fonts.Count;

    public static UiFontSet Create(Log? log)
    {
        var faces = InterFontSource.ReadFaces(out var problem);
        faces.TryGetValue("/Assets/Inter-Regular.ttf", out var regular);
        faces.TryGetValue("/Assets/Inter-Bold.ttf", out var bold);
        if (regular is null)
        {
            log?.Warning($"UI font: Inter not available ({problem ?? "no Inter-Regular.ttf in the font resource"}); using raylib's built-in font.");
            return new UiFontSet(null, null, "raylib built-in");
        }

        return new UiFontSet(regular, bold ?? regular, "Inter (embedded TTF)");
    }

    /// <summary>The font for a pixel size (rounded, 6..240); its <c>BaseSize</c> is the size to draw it at.</summary>
    public Font Get(bool boldFace, float pixels)
    {
        if (regular is null) return Raylib.GetFontDefault();
        var size = Math.Clamp((int)MathF.Round(pixels), MinPixels, MaxPixels);
        if (fonts.TryGetValue((boldFace, size), out var font)) return font;
        font = Raylib.LoadFontFromMemory(".ttf", boldFace ? bold! : regular, size, Codepoints, Codepoints.Length);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        fonts[(boldFace, size)] = font;
        return font;
    }

    public void Unload()
    {
        foreach (var font in fonts.Values) Raylib.UnloadFont(font);
        fonts.Clear();
    }

    private static int[] MakeCodepoints()
    {
        var list = new List<int>();
        // '|' is left out: its glyph is taller than the line, which raylib reports at every size loaded.
        for (var c = 32; c <= 126; c++)
        {
            if (c != '|') list.Add(c);
        }

        for (var c = 160; c <= 255; c++) list.Add(c);
        // Dashes, quotes, bullet, ellipsis, euro, arrows, multiplication, check and cross marks.
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2713, 0x2715]);
        return [.. list];
    }
}
