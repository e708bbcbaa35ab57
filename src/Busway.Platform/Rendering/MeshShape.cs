using System.Globalization;
using System.Numerics;

namespace Busway.Platform.Rendering;

/// <summary>
/// Describes a generated mesh: a unit primitive that the object's transform scales, a rounded box in metres, or
/// a composite of placed, coloured parts. The renderer builds each distinct shape once and shares it; two
/// shapes with equal <see cref="Key"/> are the same mesh. A composite is its own mesh, so build it once and
/// reuse the instance.
/// </summary>
public sealed class MeshShape : IEquatable<MeshShape>
{
    private static long compositeCounter;

    private MeshShape(MeshKind kind, string key, int segments = 0, float height = 1f, Vector3 size = default,
        float radius = 0f, IReadOnlyList<MeshPart>? parts = null, string name = "")
    {
        Kind = kind;
        Key = key;
        Segments = segments;
        Height = height;
        Size = size == default ? Vector3.One : size;
        Radius = radius;
        Parts = parts ?? [];
        Name = name.Length > 0 ? name : kind.ToString();
        Bounds = ComputeBounds();
    }

    /// <summary>A 1 m cube, centred.</summary>
    public static MeshShape Box { get; } = new(MeshKind.Box, "box");

    /// <summary>A 1 m square in the XZ plane facing up.</summary>
    public static MeshShape Plane { get; } = new(MeshKind.Plane, "plane");

    /// <summary>A 1 m sphere with 24 segments around.</summary>
    public static MeshShape Sphere { get; } = CreateSphere(24);

    /// <summary>A 1 m by 1 m cylinder along Y with 24 segments around.</summary>
    public static MeshShape Cylinder { get; } = CreateCylinder(24);

    /// <summary>A capsule 1 m across and 2 m tall.</summary>
    public static MeshShape Capsule { get; } = CreateCapsule(2f, 16);

    /// <summary>A cone 1 m across and 1 m tall with 20 segments.</summary>
    public static MeshShape Cone { get; } = CreateCone(20);

    /// <summary>A 1 m ramp rising towards +Z.</summary>
    public static MeshShape Wedge { get; } = new(MeshKind.Wedge, "wedge");

    public MeshKind Kind { get; }

    /// <summary>The cache identity of the mesh; equal keys share one mesh.</summary>
    public string Key { get; }

    /// <summary>A readable name for logs: the composite's name or the kind.</summary>
    public string Name { get; }

    /// <summary>Segments around the axis of round shapes (cylinder, sphere, capsule, cone).</summary>
    public int Segments { get; }

    /// <summary>Overall height of a capsule, in metres, for its 1 m width; 1 for other shapes.</summary>
    public float Height { get; }

    /// <summary>Size in metres of a rounded box; (1, 1, 1) for unit shapes.</summary>
    public Vector3 Size { get; }

    /// <summary>Corner radius in metres of a rounded box.</summary>
    public float Radius { get; }

    /// <summary>The parts of a composite, in its own axes; empty for other shapes.</summary>
    public IReadOnlyList<MeshPart> Parts { get; }

    /// <summary>Axis-aligned bounds of the shape in its own axes, in metres before the object's scale.</summary>
    public (Vector3 Min, Vector3 Max) Bounds { get; }

    public static MeshShape CreateCylinder(int segments) =>
        new(MeshKind.Cylinder, $"cylinder:{CheckSegments(segments)}", segments);

    public static MeshShape CreateSphere(int segments) =>
        new(MeshKind.Sphere, $"sphere:{CheckSegments(segments)}", segments);

    public static MeshShape CreateCone(int segments) =>
        new(MeshKind.Cone, $"cone:{CheckSegments(segments)}", segments);

    /// <summary>A capsule 1 m across whose overall height is <paramref name="height"/> metres (at least 1).</summary>
    public static MeshShape CreateCapsule(float height, int segments = 16)
    {
        if (!(height >= 1f)) throw new ArgumentOutOfRangeException(nameof(height), height, "A capsule is at least as tall as it is wide (1 m).");
        return new MeshShape(MeshKind.Capsule, $"capsule:{F(height)}:{CheckSegments(segments)}", segments, height);
    }

    /// <summary>A box of <paramref name="size"/> metres whose edges are rounded by <paramref name="radius"/> metres.</summary>
    public static MeshShape CreateRoundedBox(Vector3 size, float radius)
    {
        if (!(size.X > 0 && size.Y > 0 && size.Z > 0)) throw new ArgumentOutOfRangeException(nameof(size), size, "Every side must be longer than 0.");
        var max = MathF.Min(size.X, MathF.Min(size.Y, size.Z)) / 2f;
        if (!(radius >= 0 && radius <= max)) throw new ArgumentOutOfRangeException(nameof(radius), radius, $"The radius must be from 0 to half the shortest side ({max}).");
        return new MeshShape(MeshKind.RoundedBox, $"rbox:{F(size.X)}:{F(size.Y)}:{F(size.Z)}:{F(radius)}", 4, 1f, size, radius);
    }

    /// <summary>Merges <paramref name="parts"/> into one mesh named <paramref name="name"/> (nested composites are allowed).</summary>
    public static MeshShape Compose(string name, params MeshPart[] parts)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (parts.Length == 0) throw new ArgumentException("A composite needs at least one part.", nameof(parts));
        var id = Interlocked.Increment(ref compositeCounter);
        return new MeshShape(MeshKind.Composite, $"composite:{name}#{id}", parts: parts.ToArray(), name: name);
    }

    public bool Equals(MeshShape? other) => other is not null && other.Key == Key;

    public override bool Equals(object? obj) => obj is MeshShape s && Equals(s);

    public override int GetHashCode() => Key.GetHashCode(StringComparison.Ordinal);

    public override string ToString() => Key;

    private (Vector3, Vector3) ComputeBounds()
    {
        switch (Kind)
        {
            case MeshKind.Plane:
                return (new Vector3(-0.5f, 0, -0.5f), new Vector3(0.5f, 0, 0.5f));
            case MeshKind.Capsule:
                return (new Vector3(-0.5f, -Height / 2, -0.5f), new Vector3(0.5f, Height / 2, 0.5f));
            case MeshKind.RoundedBox:
                return (-Size / 2, Size / 2);
            case MeshKind.Composite:
                var min = new Vector3(float.MaxValue);
                var max = new Vector3(float.MinValue);
                foreach (var part in Parts)
                {
                    var m = part.Matrix;
                    var (pMin, pMax) = part.Shape.Bounds;
                    for (var c = 0; c < 8; c++)
                    {
                        var corner = new Vector3((c & 1) == 0 ? pMin.X : pMax.X, (c & 2) == 0 ? pMin.Y : pMax.Y, (c & 4) == 0 ? pMin.Z : pMax.Z);
                        var w = Vector3.Transform(corner, m);
                        min = Vector3.Min(min, w);
                        max = Vector3.Max(max, w);
                    }
                }

                return (min, max);
            default:
                return (new Vector3(-0.5f), new Vector3(0.5f));
        }
    }

    private static int CheckSegments(int segments)
    {
        if (segments is < 3 or > 256) throw new ArgumentOutOfRangeException(nameof(segments), segments, "Use from 3 to 256 segments.");
        return segments;
    }

    private static string F(float v) => v.ToString("0.####", CultureInfo.InvariantCulture);
}
