using Busway.Platform.Rendering;
using Busway.Platform.Services;
using Raylib_cs;

namespace Busway.Desktop.Rendering;

/// <summary>
/// The host's registered surface textures on the GPU, uploaded on first use from what <see cref="TexturePaints"/>
/// painted ahead; unknown names draw untextured, with one warning. A recipe registered again is painted again at its
/// next use.
/// </summary>
internal sealed unsafe class TextureLibrary : IDisposable
{
    private readonly Dictionary<string, (TextureRecipe Recipe, Texture2D Texture)> textures = new(StringComparer.OrdinalIgnoreCase);
    private readonly HashSet<string> unknown = new(StringComparer.OrdinalIgnoreCase);
    private readonly TextureRegistry registry;
    private readonly Log log;
    private readonly TexturePaints paints;
    private int seenVersion;

    public TextureLibrary(TextureRegistry registry, Log log, TexturePaints? paints = null)
    {
        this.registry = registry;
        this.log = log;
        this.paints = paints ?? TexturePaints.Start(registry);
        seenVersion = registry.Version;
        White = Upload(Enumerable.Repeat((byte)255, 4 * 4 * 4).ToArray(), 4, mipmaps: false, smooth: true);
    }

    /// <summary>A plain white texture for untextured meshes.</summary>
    public Texture2D White { get; }

    /// <summary>The texture named <paramref name="name"/>, or <see cref="White"/> when null or unknown.</summary>
    public Texture2D Get(string? name)
    {
        if (name is null) return White;
        if (seenVersion != registry.Version) Forget();
        if (textures.TryGetValue(name, out var t)) return t.Texture;
        if (unknown.Contains(name)) return White;
        if (!registry.TryGet(name, out var recipe))
        {
            unknown.Add(name);
            log.Warning($"Renderer: no generated texture named \"{name}\"; drawing a flat colour. Known: {string.Join(", ", registry.Names)}.");
            return White;
        }

        var texture = Upload(paints.Take(recipe), recipe.Smooth);
        textures[name] = (recipe, texture);
        return texture;
    }

    public void Dispose()
    {
        foreach (var t in textures.Values) Raylib.UnloadTexture(t.Texture);
        textures.Clear();
        Raylib.UnloadTexture(White);
    }

    /// <summary>
    /// Uploads <paramref name="px"/>, a <paramref name="size"/>-pixel square, to repeat. With mipmaps the nearest texel
    /// of the nearest level is fetched unless <paramref name="smooth"/>: a quarter the cost of bilinear on a CPU
    /// rasteriser, and with textures this fine (3 cm a texel) it hardly shows.
    /// </summary>
    public static Texture2D Upload(byte[] px, int size, bool mipmaps, bool smooth)
    {
        fixed (byte* p = px)
        {
            var image = new Image { Data = p, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var texture = Raylib.LoadTextureFromImage(image);
            if (mipmaps) Raylib.GenTextureMipmaps(ref texture);
            Raylib.SetTextureFilter(texture, smooth ? TextureFilter.Bilinear : TextureFilter.Point);
            Raylib.SetTextureWrap(texture, TextureWrap.Repeat);
            return texture;
        }
    }

    /// <summary>Uploads a texture with its mipmaps, to repeat; filtered as <see cref="Upload(byte[], int, bool, bool)"/> does.</summary>
    public static Texture2D Upload(MipChain painted, bool smooth)
    {
        fixed (byte* p = painted.Pixels)
        {
            var image = new Image { Data = p, Width = painted.Size, Height = painted.Size, Mipmaps = painted.Levels, Format = PixelFormat.UncompressedR8G8B8A8 };
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(texture, smooth ? TextureFilter.Bilinear : TextureFilter.Point);
            Raylib.SetTextureWrap(texture, TextureWrap.Repeat);
            return texture;
        }
    }

    /// <summary>Something was registered: replaced recipes are painted afresh, and names refused before are looked up again.</summary>
    private void Forget()
    {
        seenVersion = registry.Version;
        unknown.RemoveWhere(registry.Contains);
        foreach (var (name, (recipe, texture)) in textures.ToArray())
        {
            if (registry.TryGet(name, out var now) && ReferenceEquals(now, recipe)) continue;
            Raylib.UnloadTexture(texture);
            textures.Remove(name);
        }
    }
}
