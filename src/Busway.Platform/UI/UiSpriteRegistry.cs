using System.Diagnostics.CodeAnalysis;
using Busway.Platform.Rendering;

namespace Busway.Platform.UI;

/// <summary>
/// The sprites <see cref="UiImage.Sprite"/> can name, each painted in code from its recipe. A game registers its
/// sprites at start-up; the window layer paints and uploads them. An image naming a sprite that is not registered
/// is drawn as a plain rectangle of its colour. Registering a name again replaces its recipe.
/// </summary>
public sealed class UiSpriteRegistry
{
    private readonly Dictionary<string, UiSpriteRecipe> recipes = new(StringComparer.Ordinal);

    internal UiSpriteRegistry()
    {
    }

    /// <summary>Every recipe, in the order their names were first registered.</summary>
    public IReadOnlyCollection<UiSpriteRecipe> Recipes => recipes.Values;

    public int Count => recipes.Count;

    /// <summary>Goes up by one at every registration, so a painter can tell when to look again.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Registers sprite <paramref name="name"/>: a <paramref name="size"/>-pixel square painted by
    /// <paramref name="paint"/>, with <paramref name="border"/> pixels kept unscaled when stretched (0: not stretchable).
    /// </summary>
    public void Register(string name, int size, Action<SpritePainter> paint, int border = 0)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(paint);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(size);
        ArgumentOutOfRangeException.ThrowIfNegative(border);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(border, size / 2);
        recipes[name] = new UiSpriteRecipe(name, size, border, paint);
        Version++;
    }

    public bool Contains(string? name) => name is not null && recipes.ContainsKey(name);

    public bool TryGet(string? name, [MaybeNullWhen(false)] out UiSpriteRecipe recipe)
    {
        recipe = null;
        return name is not null && recipes.TryGetValue(name, out recipe);
    }
}
