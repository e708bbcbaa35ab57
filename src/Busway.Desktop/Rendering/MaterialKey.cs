namespace Busway.Desktop.Rendering;

/// <summary>What static renderers must share to be merged into one mesh: texture, glow, shine, see-through, layer and cell (ground surfaces have their own, larger cells).</summary>
internal readonly record struct MaterialKey(string Texture, byte Emission, byte Gloss, bool Transparent, int Layer, int CellX, int CellZ, bool OnGround);
