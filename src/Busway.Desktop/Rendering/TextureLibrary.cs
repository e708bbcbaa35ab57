using Busway.Platform.Services;
using Raylib_cs;

namespace Busway.Desktop.Rendering;

/// <summary>The generated textures on the GPU, painted on first use; unknown names draw untextured, with one warning.</summary>
internal sealed unsafe class TextureLibrary : IDisposable
{
    private readonly Dictionary<string, Texture2D> textures = new(StringComparer.OrdinalIgnoreCase);
    private readonly HashSet<string> unknown = new(StringComparer.OrdinalIgnoreCase);
    private readonly Log log;

    public TextureLibrary(Log log)
    {
        this.log = log;
        White = Upload(Enumerable.Repeat((byte)255, 4 * 4 * 4).ToArray(), 4, false);
    }

    /// <summary>A plain white texture for untextured meshes.</summary>
    public Texture2D White { get; }

    /// <summary>The texture named <paramref name="name"/>, or <see cref="White"/> when null or unknown.</summary>
    public Texture2D Get(string? name)
    {
        if (name is null) return White;
        if (textures.TryGetValue(name, out var t)) return t;
        if (unknown.Contains(name)) return White;
        var px = TextureGenerator.Paint(name);
        if (px.Length == 0)
        {
            unknown.Add(name);
            log.Warning($"Renderer: no generated texture named \"{name}\"; drawing a flat colour. Known: {string.Join(", ", TextureGenerator.MetresPerRepeat.Keys)}.");
            return White;
        }

        t = Upload(px, TextureGenerator.Size, true);
        // The sky is magnified a lot; its clouds need smooth filtering.
        if (name.Equals("clouds", StringComparison.OrdinalIgnoreCase)) Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
        textures[name] = t;
        return t;
    }

    /// <summary>Metres per repeat of <paramref name="name"/> when a renderer asks for the texture's own size.</summary>
    public static float NaturalMetres(string? name) =>
        name is not null && TextureGenerator.MetresPerRepeat.TryGetValue(name, out var m) ? m : 1f;

    public void Dispose()
    {
        foreach (var t in textures.Values) Raylib.UnloadTexture(t);
        textures.Clear();
        Raylib.UnloadTexture(White);
    }

    private static Texture2D Upload(byte[] px, int size, bool mipmaps)
    {
        fixed (byte* p = px)
        {
            var image = new Image { Data = p, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var texture = Raylib.LoadTextureFromImage(image);
            if (mipmaps)
            {
                // Nearest texel from the nearest mipmap level: a fetch a quarter the cost of bilinear on a CPU
                // rasteriser, and with textures this fine (3 cm a texel) it hardly shows.
                Raylib.GenTextureMipmaps(ref texture);
                Raylib.SetTextureFilter(texture, TextureFilter.Point);
            }
            else
            {
                Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            }

            Raylib.SetTextureWrap(texture, TextureWrap.Repeat);
            return texture;
        }
    }
}
