using System.Diagnostics.CodeAnalysis;
using Busway.Platform.Hosting;

namespace Busway.Platform.Rendering;

/// <summary>
/// The surface textures <see cref="MeshRenderer.Texture"/> can name, each painted in code from its recipe. A game
/// registers its textures at start-up; the window layer paints and uploads them on first use. Names are compared
/// without regard to case; registering a name again replaces its recipe. A surface naming a texture that is not
/// registered is drawn in its flat colour.
/// </summary>
public sealed class TextureRegistry
{
    /// <summary>The texture the sky's clouds are drawn from; a game registers it, smooth, to have clouds.</summary>
    public const string SkyClouds = "clouds";

    private readonly Dictionary<string, TextureRecipe> recipes = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Made with its host and registered in <see cref="GameHost.Services"/>.</summary>
    internal TextureRegistry()
    {
    }

    /// <summary>Every recipe, in the order their names were first registered.</summary>
    public IReadOnlyCollection<TextureRecipe> Recipes => recipes.Values;

    /// <summary>The registered names, in the order they were first registered.</summary>
    public IReadOnlyCollection<string> Names => recipes.Keys;

    public int Count => recipes.Count;

    /// <summary>Goes up by one at every registration, so a painter can tell when to look again.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Registers texture <paramref name="name"/>: a <paramref name="size"/>-pixel square painted by
    /// <paramref name="paint"/> and laid on at <paramref name="metresPerRepeat"/> metres a repeat; a
    /// <paramref name="smooth"/> one is filtered bilinearly.
    /// </summary>
    public void Register(string name, int size, float metresPerRepeat, Action<byte[]> paint, bool smooth = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(paint);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(size);
        if (!float.IsFinite(metresPerRepeat) || metresPerRepeat <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(metresPerRepeat), metresPerRepeat, "A repeat covers a positive number of metres.");
        }

        // Replacing through the indexer keeps the name where it was first registered.
        recipes[name] = new TextureRecipe(name, size, metresPerRepeat, smooth, paint);
        Version++;
    }

    public bool Contains(string? name) => name is not null && recipes.ContainsKey(name);

    public bool TryGet(string? name, [MaybeNullWhen(false)] out TextureRecipe recipe)
    {
        recipe = null;
        return name is not null && recipes.TryGetValue(name, out recipe);
    }

    /// <summary>Metres one repeat of <paramref name="name"/> covers when a surface asks for the texture's own size; 1 when unknown.</summary>
    public float MetresPerRepeat(string? name) => TryGet(name, out var recipe) ? recipe.MetresPerRepeat : 1f;
}
