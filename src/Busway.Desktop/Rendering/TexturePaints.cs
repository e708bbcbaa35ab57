using System.Collections.Concurrent;
using Busway.Platform.Rendering;

namespace Busway.Desktop.Rendering;

/// <summary>
/// The surface textures registered at start-up, painted with their mipmaps on a few worker threads while the window
/// opens and the first scene is built, so the first frame only uploads them. Taking one that is still being painted
/// waits for that one; a recipe not seen here is painted when taken.
/// </summary>
internal sealed class TexturePaints
{
    private readonly ConcurrentDictionary<TextureRecipe, Lazy<MipChain>> paints = new(ReferenceEqualityComparer.Instance);

    private TexturePaints(IEnumerable<TextureRecipe> recipes)
    {
        var all = recipes.Select(r => paints.GetOrAdd(r, Paint)).ToArray();
        var workers = new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount / 4, 1, 3) };
        _ = Task.Run(() => Parallel.ForEach(all, workers, paint =>
        {
            try
            {
                _ = paint.Value;
            }
            catch (Exception)
            {
                // Thrown again, and reported, when the renderer takes it.
            }
        }));
    }

    /// <summary>Starts painting every recipe <paramref name="registry"/> holds now.</summary>
    public static TexturePaints Start(TextureRegistry registry) => new(registry.Recipes.ToArray());

    /// <summary>The painted texture of <paramref name="recipe"/>, waited for or painted now; handed out once.</summary>
    public MipChain Take(TextureRecipe recipe) => paints.TryRemove(recipe, out var paint) ? paint.Value : MipChain.Of(recipe.Render(), recipe.Size);

    private static Lazy<MipChain> Paint(TextureRecipe recipe) =>
        new(() => MipChain.Of(recipe.Render(), recipe.Size), LazyThreadSafetyMode.ExecutionAndPublication);
}
