using System.Collections.Concurrent;
using Busway.Platform.UI;
using Raylib_cs;

namespace Busway.Desktop.UI;

/// <summary>
/// The UI sprites as textures. They are painted, with their mipmaps, on worker threads from start-up on, and
/// each is uploaded at the first drawing after it is ready, so start-up does not wait for them; a sprite not yet
/// uploaded is simply not drawn for those first frames.
/// </summary>
internal sealed class UiSpriteSet
{
    private readonly Dictionary<string, UiSprite> sprites = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<PaintedSprite> ready = new();
    private readonly Task painting;

    private UiSpriteSet(string[] names) =>
        painting = Task.Run(() => Parallel.ForEach(names, name => ready.Enqueue(PaintedSprite.Paint(name))));

    public int Count => sprites.Count;

    /// <summary>True once every sprite has been uploaded.</summary>
    public bool IsComplete => painting.IsCompleted && ready.IsEmpty;

    /// <summary>Starts painting every sprite of <see cref="UiSprites.All"/> and the renderer's own corner disc.</summary>
    public static UiSpriteSet Start() => new([.. UiSprites.All, UiRenderer.CornerSprite]);

    /// <summary>Waits for the painting and uploads everything (for screenshots and tests that need the full set).</summary>
    public void Complete()
    {
        painting.Wait();
        UploadReady();
    }

    /// <summary>Uploads the sprites painted since the last call; needs the window's GL context (the main thread).</summary>
    public unsafe void UploadReady()
    {
        if (painting.IsFaulted) throw new InvalidOperationException("Painting the UI sprites failed.", painting.Exception);
        while (ready.TryDequeue(out var sprite))
        {
            Texture2D texture;
            fixed (byte* data = sprite.Pixels)
            {
                var image = new Image
                {
                    Data = data,
                    Width = sprite.Size,
                    Height = sprite.Size,
                    Mipmaps = sprite.Levels,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                texture = Raylib.LoadTextureFromImage(image);
            }

            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
            Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
            sprites[sprite.Name] = new UiSprite(texture, sprite.Border);
        }
    }

    public bool TryGet(string? name, out UiSprite sprite)
    {
        if (name is not null && sprites.TryGetValue(name, out sprite)) return true;
        sprite = default;
        return false;
    }

    public void Unload()
    {
        try
        {
            painting.Wait();
        }
        catch (AggregateException)
        {
            // Reported by UploadReady already; nothing to free for sprites that were never painted.
        }

        while (ready.TryDequeue(out _))
        {
        }

        foreach (var sprite in sprites.Values) Raylib.UnloadTexture(sprite.Texture);
        sprites.Clear();
    }
}
