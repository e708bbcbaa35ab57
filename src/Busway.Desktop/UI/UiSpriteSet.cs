using System.Collections.Concurrent;
using Busway.Platform.Rendering;
using Busway.Platform.UI;
using Raylib_cs;

namespace Busway.Desktop.UI;

/// <summary>
/// The registered UI sprites as textures. They are painted, with their mipmaps, on worker threads from start-up on,
/// and each is uploaded at the first drawing after it is ready, so start-up does not wait for them; a sprite not
/// yet uploaded is simply not drawn for those first frames. Sprites registered later are painted when seen.
/// </summary>
internal sealed class UiSpriteSet
{
    private readonly Dictionary<string, UiSprite> sprites = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<PaintedSprite> ready = new();
    private readonly UiSpriteRegistry registry;
    private readonly UiSpriteRecipe[] own;
    private int paintedVersion = -1;
    private Task painting = Task.CompletedTask;

    private UiSpriteSet(UiSpriteRegistry registry, UiSpriteRecipe[] own)
    {
        this.registry = registry;
        this.own = own;
        PaintNew();
    }

    public int Count => sprites.Count;

    /// <summary>True once every sprite has been uploaded.</summary>
    public bool IsComplete => painting.IsCompleted && ready.IsEmpty && paintedVersion == registry.Version;

    /// <summary>Starts painting every sprite of <paramref name="registry"/> and the renderer's <paramref name="own"/> ones.</summary>
    public static UiSpriteSet Start(UiSpriteRegistry registry, params UiSpriteRecipe[] own) => new(registry, own);

    /// <summary>Waits for the painting and uploads everything (for screenshots and tests that need the full set).</summary>
    public void Complete()
    {
        PaintNew();
        painting.Wait();
        UploadReady();
    }

    /// <summary>Uploads the sprites painted since the last call; needs the window's GL context (the main thread).</summary>
    public unsafe void UploadReady()
    {
        if (painting.IsFaulted) throw new InvalidOperationException("Painting the UI sprites failed.", painting.Exception);
        PaintNew();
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
            // A recipe registered again replaces the picture painted before.
            if (sprites.TryGetValue(sprite.Name, out var old)) Raylib.UnloadTexture(old.Texture);
            sprites[sprite.Name] = new UiSprite(texture, sprite.Border);
        }
    }

    /// <summary>Starts painting, after what is being painted now, the recipes registered since the last look.</summary>
    private void PaintNew()
    {
        if (paintedVersion == registry.Version) return;
        var recipes = paintedVersion < 0 ? [.. own, .. registry.Recipes] : registry.Recipes.ToArray();
        paintedVersion = registry.Version;
        var before = painting;
        painting = Task.Run(async () =>
        {
            await before.ConfigureAwait(false);
            Parallel.ForEach(recipes, recipe => ready.Enqueue(recipe.Render()));
        });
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
