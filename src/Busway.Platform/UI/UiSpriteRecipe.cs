using Busway.Platform.Rendering;

namespace Busway.Platform.UI;

/// <summary>
/// How one sprite is made: a <paramref name="Size"/>-pixel square painted by <paramref name="Paint"/>; a non-zero
/// <paramref name="Border"/> (pixels) is kept unscaled when the sprite is stretched by nine slices.
/// </summary>
public sealed record UiSpriteRecipe(string Name, int Size, int Border, Action<SpritePainter> Paint)
{
    /// <summary>Paints the sprite with its mipmaps; safe on any thread when <see cref="Paint"/> is.</summary>
    public PaintedSprite Render() => PaintedSprite.Paint(Name, Size, Border, Paint);
}
