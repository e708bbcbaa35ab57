using Raylib_cs;

namespace Busway.Desktop.UI;

/// <summary>A sprite texture; a non-zero <paramref name="Border"/> (pixels) marks it as stretchable by nine slices.</summary>
internal readonly record struct UiSprite(Texture2D Texture, int Border);
