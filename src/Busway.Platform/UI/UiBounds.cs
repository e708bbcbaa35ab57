using System.Numerics;

namespace Busway.Platform.UI;

/// <summary>
/// An axis-aligned rectangle by its edges, with Y growing downwards (so YMin is the top edge), both in canvas
/// reference units and in window pixels.
/// </summary>
public readonly record struct UiBounds(float XMin, float YMin, float XMax, float YMax)
{
    public float Width => XMax - XMin;

    public float Height => YMax - YMin;

    public Vector2 Min => new(XMin, YMin);

    public Vector2 Max => new(XMax, YMax);

    public Vector2 Size => new(Width, Height);

    public Vector2 Center => new((XMin + XMax) * 0.5f, (YMin + YMax) * 0.5f);

    /// <summary>Bounds from the top-left corner and a size.</summary>
    public static UiBounds FromMinSize(Vector2 min, Vector2 size) => new(min.X, min.Y, min.X + size.X, min.Y + size.Y);

    /// <summary>Min edges inclusive, max edges exclusive, so two rectangles that share an edge never both hold a point.</summary>
    public bool Contains(Vector2 point) => point.X >= XMin && point.X < XMax && point.Y >= YMin && point.Y < YMax;

    /// <summary>The overlap of two rectangles; empty (zero size) when they do not overlap.</summary>
    public UiBounds Intersect(UiBounds other)
    {
        var xMin = MathF.Max(XMin, other.XMin);
        var yMin = MathF.Max(YMin, other.YMin);
        var xMax = MathF.Max(xMin, MathF.Min(XMax, other.XMax));
        var yMax = MathF.Max(yMin, MathF.Min(YMax, other.YMax));
        return new(xMin, yMin, xMax, yMax);
    }

    /// <summary>Every edge multiplied by <paramref name="factor"/>, as from reference units to pixels.</summary>
    public UiBounds Scaled(float factor) => new(XMin * factor, YMin * factor, XMax * factor, YMax * factor);

    public override string ToString() => $"({XMin:0.##}, {YMin:0.##})-({XMax:0.##}, {YMax:0.##})";
}
