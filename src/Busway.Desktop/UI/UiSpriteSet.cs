using Busway.Platform.UI;
using Raylib_cs;

namespace Busway.Desktop.UI;

/// <summary>The UI sprites as textures, painted at start-up; each is mipmapped so it stays smooth when drawn small.</summary>
internal sealed class UiSpriteSet
{
    private readonly Dictionary<string, UiSprite> sprites = new(StringComparer.Ordinal);

    public int Count => sprites.Count;

    /// <summary>Paints every sprite of <see cref="UiSprites.All"/> (in parallel) and uploads them; needs the window.</summary>
    public static unsafe UiSpriteSet Create()
    {
        var set = new UiSpriteSet();
        var names = UiSprites.All.Append(UiRenderer.CornerSprite).ToArray();
        var painted = new (string Name, int Size, int Border, byte[] Pixels)[names.Length];
        Parallel.For(0, painted.Length, i =>
        {
            var name = names[i];
            var (size, border) = UiSpriteArt.Layout(name);
            var painter = new SpritePainter(size);
            UiSpriteArt.Paint(name, painter);
            painted[i] = (name, size, border, painter.ToBytes());
        });

        foreach (var (name, size, border, pixels) in painted)
        {
            Texture2D texture;
            fixed (byte* data = pixels)
            {
                var image = new Image { Data = data, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                texture = Raylib.LoadTextureFromImage(image);
            }

            Raylib.GenTextureMipmaps(ref texture);
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
            Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
            set.sprites[name] = new UiSprite(texture, border);
        }

        return set;
    }

    public bool TryGet(string? name, out UiSprite sprite)
    {
        if (name is not null && sprites.TryGetValue(name, out sprite)) return true;
        sprite = default;
        return false;
    }

    public void Unload()
    {
        foreach (var sprite in sprites.Values) Raylib.UnloadTexture(sprite.Texture);
        sprites.Clear();
    }
}
