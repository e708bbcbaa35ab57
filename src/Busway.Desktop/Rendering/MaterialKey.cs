namespace Busway.Desktop.Rendering;

/// <summary>What static renderers must share to be merged into one mesh: texture, glow, shine, see-through and layer.</summary>
internal readonly record struct MaterialKey(string Texture, byte Emission, byte Gloss, bool Transparent, int Layer, int CellX, int CellZ);
