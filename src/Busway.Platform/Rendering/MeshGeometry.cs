using System.Numerics;

namespace Busway.Platform.Rendering;

/// <summary>
/// Triangles generated from <see cref="MeshShape"/>s: positions and normals, texture coordinates laid on in
/// metres and per-vertex colours, as flat arrays ready for a GPU buffer (no index buffer; three vertices per
/// triangle). Several shapes can be appended into one geometry, which is how static scenery is merged.
/// Front faces wind clockwise seen from outside in the world's left-handed axes, which a right-handed
/// renderer with a mirrored view sees as counter-clockwise.
/// </summary>
public sealed class MeshGeometry
{
    private float[] positions = new float[3 * 64];
    private float[] normals = new float[3 * 64];
    private float[] texCoords = new float[2 * 64];
    private byte[] colors = new byte[4 * 64];
    private Matrix4x4 cachedLocal = Matrix4x4.Identity;
    private Matrix4x4 cachedLocalNormal = Matrix4x4.Identity;

    public int VertexCount { get; private set; }

    public int TriangleCount => VertexCount / 3;

    /// <summary>x, y, z per vertex, metres; the first 3 × <see cref="VertexCount"/> values are used.</summary>
    public float[] Positions => positions;

    /// <summary>Unit normal per vertex; the first 3 × <see cref="VertexCount"/> values are used.</summary>
    public float[] Normals => normals;

    /// <summary>u, v per vertex, in texture repeats; the first 2 × <see cref="VertexCount"/> values are used.</summary>
    public float[] TexCoords => texCoords;

    /// <summary>r, g, b, a per vertex; the first 4 × <see cref="VertexCount"/> values are used.</summary>
    public byte[] Colors => colors;

    /// <summary>Builds a geometry for one shape at unit scale, white, with one texture repeat per metre.</summary>
    public static MeshGeometry From(MeshShape shape, Vector3? scale = null, float metresPerRepeat = 1f)
    {
        var g = new MeshGeometry();
        g.Append(shape, Matrix4x4.Identity, Rgba.White, scale ?? Vector3.One, metresPerRepeat);
        return g;
    }

    public void Clear() => VertexCount = 0;

    public Vector3 GetPosition(int vertex) => new(positions[3 * vertex], positions[(3 * vertex) + 1], positions[(3 * vertex) + 2]);

    public Vector3 GetNormal(int vertex) => new(normals[3 * vertex], normals[(3 * vertex) + 1], normals[(3 * vertex) + 2]);

    /// <summary>Axis-aligned bounds of every vertex; zero when empty.</summary>
    public (Vector3 Min, Vector3 Max) ComputeBounds()
    {
        if (VertexCount == 0) return (Vector3.Zero, Vector3.Zero);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var i = 0; i < VertexCount; i++)
        {
            var p = GetPosition(i);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        return (min, max);
    }

    /// <summary>
    /// Appends <paramref name="shape"/> placed by <paramref name="transform"/> (System.Numerics row-vector order)
    /// and tinted by <paramref name="color"/> (a composite's part colours multiply it). <paramref name="scale"/>
    /// is the size in metres of one unit of the shape's own axes before <paramref name="transform"/>'s own scale
    /// is counted; texture coordinates count <paramref name="metresPerRepeat"/> metres per repeat along the face.
    /// </summary>
    /// <param name="shape">The shape to add.</param>
    /// <param name="transform">Where it goes.</param>
    /// <param name="color">Its tint.</param>
    /// <param name="scale">Metres per unit of the shape's own axes, for texture coordinates and detail.</param>
    /// <param name="metresPerRepeat">Texture repeat length.</param>
    /// <param name="simplifySmall">
    /// When true, round parts get fewer segments the smaller they are in metres (a lamp post needs 6 sides, a tree
    /// crown a dozen): for merged scenery, where the size is known and triangles cost time on a software rasteriser.
    /// </param>
    public void Append(MeshShape shape, Matrix4x4 transform, Rgba color, Vector3 scale, float metresPerRepeat, bool simplifySmall = false)
    {
        ArgumentNullException.ThrowIfNull(shape);
        var repeat = metresPerRepeat > 0 ? metresPerRepeat : 1f;
        var ctx = new Context(transform, color, scale, repeat, shape.Bounds.Min, shape.Bounds.Max, simplifySmall);
        AppendShape(ref ctx, shape, Matrix4x4.Identity, Rgba.White);
    }

    /// <summary>Segments for a round part: as authored, or fewer for a small one when simplifying.</summary>
    private static int Detail(in Context ctx, Matrix4x4 local, int segments, int minimum, float metresForFull)
    {
        if (!ctx.SimplifySmall) return segments;
        var across = MathF.Max(new Vector3(local.M11, local.M12, local.M13).Length() * ctx.Scale.X,
            new Vector3(local.M31, local.M32, local.M33).Length() * ctx.Scale.Z);
        var wanted = (int)MathF.Ceiling(segments * across / metresForFull);
        return Math.Clamp(wanted, Math.Min(minimum, segments), segments);
    }

    private void AppendShape(ref Context ctx, MeshShape shape, Matrix4x4 local, Rgba tint)
    {
        switch (shape.Kind)
        {
            case MeshKind.Box:
                AddBox(ref ctx, local, tint, new Vector3(0.5f));
                break;
            case MeshKind.Plane:
                AddQuad(ref ctx, local, tint, new Vector3(-0.5f, 0, -0.5f), new Vector3(0.5f, 0, -0.5f),
                    new Vector3(0.5f, 0, 0.5f), new Vector3(-0.5f, 0, 0.5f), Vector3.UnitY);
                break;
            case MeshKind.Wedge:
                AddWedge(ref ctx, local, tint);
                break;
            case MeshKind.Cylinder:
                AddCylinder(ref ctx, local, tint, Detail(ctx, local, shape.Segments, 6, 2.5f));
                break;
            case MeshKind.Cone:
                AddCone(ref ctx, local, tint, Detail(ctx, local, shape.Segments, 6, 2.5f));
                break;
            case MeshKind.Sphere:
                AddRounded(ref ctx, local, tint, Detail(ctx, local, shape.Segments / 4, 2, 3f), 0.5f, Vector3.Zero);
                break;
            case MeshKind.Capsule:
                AddRounded(ref ctx, local, tint, Detail(ctx, local, Math.Max(2, shape.Segments / 4), 2, 3f), 0.5f, new Vector3(0, (shape.Height / 2) - 0.5f, 0));
                break;
            case MeshKind.RoundedBox:
                if (shape.Radius <= 0)
                {
                    AddBox(ref ctx, local, tint, shape.Size / 2);
                }
                else
                {
                    AddRounded(ref ctx, local, tint, Math.Max(1, shape.Segments / 2), shape.Radius, (shape.Size / 2) - new Vector3(shape.Radius));
                }

                break;
            case MeshKind.Composite:
                foreach (var part in shape.Parts)
                {
                    AppendShape(ref ctx, part.Shape, part.Matrix * local, Multiply(tint, part.Color));
                }

                break;
        }
    }

    private static Rgba Multiply(Rgba a, Rgba b) =>
        new((byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255), (byte)(a.A * b.A / 255));

    private void AddBox(ref Context ctx, Matrix4x4 local, Rgba tint, Vector3 h)
    {
        for (var axis = 0; axis < 3; axis++)
        {
            for (var sign = -1; sign <= 1; sign += 2)
            {
                var n = Axis(axis) * sign;
                var u = Axis((axis + 1) % 3);
                var v = Axis((axis + 2) % 3);
                var c = n * Component(h, axis);
                var du = u * Component(h, (axis + 1) % 3);
                var dv = v * Component(h, (axis + 2) % 3);
                AddQuad(ref ctx, local, tint, c - du - dv, c + du - dv, c + du + dv, c - du + dv, n);
            }
        }
    }

    private void AddWedge(ref Context ctx, Matrix4x4 local, Rgba tint)
    {
        var bbl = new Vector3(-0.5f, -0.5f, -0.5f);
        var bbr = new Vector3(0.5f, -0.5f, -0.5f);
        var bfl = new Vector3(-0.5f, -0.5f, 0.5f);
        var bfr = new Vector3(0.5f, -0.5f, 0.5f);
        var tfl = new Vector3(-0.5f, 0.5f, 0.5f);
        var tfr = new Vector3(0.5f, 0.5f, 0.5f);
        AddQuad(ref ctx, local, tint, bbl, bbr, bfr, bfl, -Vector3.UnitY);
        AddQuad(ref ctx, local, tint, bfl, bfr, tfr, tfl, Vector3.UnitZ);
        AddQuad(ref ctx, local, tint, bbl, bbr, tfr, tfl, Vector3.Normalize(new Vector3(0, 1, -1)));
        AddTriangle(ref ctx, local, tint, bbl, bfl, tfl, -Vector3.UnitX, -Vector3.UnitX, -Vector3.UnitX);
        AddTriangle(ref ctx, local, tint, bbr, bfr, tfr, Vector3.UnitX, Vector3.UnitX, Vector3.UnitX);
    }

    private void AddCylinder(ref Context ctx, Matrix4x4 local, Rgba tint, int segments)
    {
        for (var i = 0; i < segments; i++)
        {
            var (a, b) = (Ring(i, segments), Ring(i + 1, segments));
            var na = new Vector3(a.X, 0, a.Y);
            var nb = new Vector3(b.X, 0, b.Y);
            var pa = na * 0.5f;
            var pb = nb * 0.5f;
            var up = new Vector3(0, 0.5f, 0);
            AddTriangle(ref ctx, local, tint, pa - up, pb - up, pb + up, na, nb, nb);
            AddTriangle(ref ctx, local, tint, pa - up, pb + up, pa + up, na, nb, na);
            AddTriangle(ref ctx, local, tint, up, pa + up, pb + up, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY);
            AddTriangle(ref ctx, local, tint, -up, pa - up, pb - up, -Vector3.UnitY, -Vector3.UnitY, -Vector3.UnitY);
        }
    }

    private void AddCone(ref Context ctx, Matrix4x4 local, Rgba tint, int segments)
    {
        var tip = new Vector3(0, 0.5f, 0);
        var down = new Vector3(0, -0.5f, 0);
        for (var i = 0; i < segments; i++)
        {
            var (a, b) = (Ring(i, segments), Ring(i + 1, segments));
            var pa = new Vector3(a.X * 0.5f, -0.5f, a.Y * 0.5f);
            var pb = new Vector3(b.X * 0.5f, -0.5f, b.Y * 0.5f);
            // The slope rises 1 m over 0.5 m, so the side normal leans up by half its outward length.
            var na = Vector3.Normalize(new Vector3(a.X, 0.5f, a.Y));
            var nb = Vector3.Normalize(new Vector3(b.X, 0.5f, b.Y));
            var nt = Vector3.Normalize(na + nb);
            AddTriangle(ref ctx, local, tint, pa, pb, tip, na, nb, nt);
            AddTriangle(ref ctx, local, tint, down, pa, pb, -Vector3.UnitY, -Vector3.UnitY, -Vector3.UnitY);
        }
    }

    /// <summary>
    /// A sphere of <paramref name="radius"/> split into eight octants pushed apart by <paramref name="inner"/>:
    /// the gaps become flat faces. Zero <paramref name="inner"/> gives a sphere; a Y offset gives a capsule.
    /// </summary>
    private void AddRounded(ref Context ctx, Matrix4x4 local, Rgba tint, int perQuarter, float radius, Vector3 inner)
    {
        perQuarter = Math.Max(1, perQuarter);
        var around = 4 * (perQuarter + 1);
        var rings = 2 * (perQuarter + 1);
        Span<Vector3> prevP = stackalloc Vector3[around];
        Span<Vector3> prevN = stackalloc Vector3[around];
        Span<Vector3> curP = stackalloc Vector3[around];
        Span<Vector3> curN = stackalloc Vector3[around];
        for (var r = 0; r < rings; r++)
        {
            // Each hemisphere gets its own copy of the equator row so the band between them is flat.
            var hemisphere = r <= perQuarter ? 1 : -1;
            var step = r <= perQuarter ? r : r - 1;
            var polar = MathF.PI * step / (2 * perQuarter);
            var y = MathF.Cos(polar);
            var ringRadius = MathF.Sin(polar);
            for (var s = 0; s < around; s++)
            {
                var quarter = s / (perQuarter + 1);
                var j = s % (perQuarter + 1);
                var azimuth = (MathF.PI / 2 * quarter) + (MathF.PI / 2 * j / perQuarter);
                var n = new Vector3(MathF.Cos(azimuth) * ringRadius, y, MathF.Sin(azimuth) * ringRadius);
                var sx = quarter is 0 or 3 ? 1 : -1;
                var sz = quarter is 0 or 1 ? 1 : -1;
                curN[s] = n;
                curP[s] = (n * radius) + new Vector3(sx * inner.X, hemisphere * inner.Y, sz * inner.Z);
            }

            if (r > 0)
            {
                for (var s = 0; s < around; s++)
                {
                    var t = (s + 1) % around;
                    AddTriangleSmooth(ref ctx, local, tint, prevP[s], prevP[t], curP[t], prevN[s], prevN[t], curN[t]);
                    AddTriangleSmooth(ref ctx, local, tint, prevP[s], curP[t], curP[s], prevN[s], curN[t], curN[s]);
                }
            }

            curP.CopyTo(prevP);
            curN.CopyTo(prevN);
        }

        // The poles of a pushed-apart sphere open into flat rectangles: the top and bottom faces.
        if (inner.X > 0 || inner.Z > 0)
        {
            var top = radius + inner.Y;
            AddQuad(ref ctx, local, tint, new Vector3(-inner.X, top, -inner.Z), new Vector3(inner.X, top, -inner.Z),
                new Vector3(inner.X, top, inner.Z), new Vector3(-inner.X, top, inner.Z), Vector3.UnitY);
            AddQuad(ref ctx, local, tint, new Vector3(-inner.X, -top, -inner.Z), new Vector3(inner.X, -top, -inner.Z),
                new Vector3(inner.X, -top, inner.Z), new Vector3(-inner.X, -top, inner.Z), -Vector3.UnitY);
        }
    }

    private void AddTriangleSmooth(ref Context ctx, Matrix4x4 local, Rgba tint, Vector3 a, Vector3 b, Vector3 c, Vector3 na, Vector3 nb, Vector3 nc)
    {
        // Rows that collapse at the poles or in the flat gaps make zero-area triangles; they draw nothing.
        var cross = Vector3.Cross(b - a, c - a);
        if (cross.LengthSquared() < 1e-14f) return;
        AddTriangle(ref ctx, local, tint, a, b, c, na, nb, nc);
    }

    private void AddQuad(ref Context ctx, Matrix4x4 local, Rgba tint, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 n)
    {
        AddTriangle(ref ctx, local, tint, a, b, c, n, n, n);
        AddTriangle(ref ctx, local, tint, a, c, d, n, n, n);
    }

    private void AddTriangle(ref Context ctx, Matrix4x4 local, Rgba tint, Vector3 a, Vector3 b, Vector3 c, Vector3 na, Vector3 nb, Vector3 nc)
    {
        if (!local.IsIdentity)
        {
            if (local != cachedLocal)
            {
                cachedLocal = local;
                cachedLocalNormal = InverseTranspose(local);
            }

            a = Vector3.Transform(a, local);
            b = Vector3.Transform(b, local);
            c = Vector3.Transform(c, local);
            na = SafeNormal(Vector3.TransformNormal(na, cachedLocalNormal));
            nb = SafeNormal(Vector3.TransformNormal(nb, cachedLocalNormal));
            nc = SafeNormal(Vector3.TransformNormal(nc, cachedLocalNormal));
        }

        // Texture axes follow the face's main direction in the shape's own axes, scaled to metres.
        var faceNormal = na + nb + nc;
        var ta = ctx.Uv(a, faceNormal);
        var tb = ctx.Uv(b, faceNormal);
        var tc = ctx.Uv(c, faceNormal);

        var wa = Vector3.Transform(a, ctx.Transform);
        var wb = Vector3.Transform(b, ctx.Transform);
        var wc = Vector3.Transform(c, ctx.Transform);
        var normalMatrix = ctx.NormalMatrix;
        na = SafeNormal(Vector3.TransformNormal(na, normalMatrix));
        nb = SafeNormal(Vector3.TransformNormal(nb, normalMatrix));
        nc = SafeNormal(Vector3.TransformNormal(nc, normalMatrix));
        var color = Multiply(ctx.Color, tint);

        // Wind so that the cross product points into the shape (see the class remarks).
        var outward = na + nb + nc;
        if (Vector3.Dot(Vector3.Cross(wb - wa, wc - wa), outward) > 0)
        {
            (wb, wc) = (wc, wb);
            (nb, nc) = (nc, nb);
            (tb, tc) = (tc, tb);
        }

        Push(wa, na, ta, color);
        Push(wb, nb, tb, color);
        Push(wc, nc, tc, color);
    }

    private void Push(Vector3 p, Vector3 n, Vector2 uv, Rgba c)
    {
        var i = VertexCount;
        if (3 * (i + 1) > positions.Length)
        {
            var size = positions.Length / 3 * 2;
            Array.Resize(ref positions, size * 3);
            Array.Resize(ref normals, size * 3);
            Array.Resize(ref texCoords, size * 2);
            Array.Resize(ref colors, size * 4);
        }

        positions[3 * i] = p.X;
        positions[(3 * i) + 1] = p.Y;
        positions[(3 * i) + 2] = p.Z;
        normals[3 * i] = n.X;
        normals[(3 * i) + 1] = n.Y;
        normals[(3 * i) + 2] = n.Z;
        texCoords[2 * i] = uv.X;
        texCoords[(2 * i) + 1] = uv.Y;
        colors[4 * i] = c.R;
        colors[(4 * i) + 1] = c.G;
        colors[(4 * i) + 2] = c.B;
        colors[(4 * i) + 3] = c.A;
        VertexCount = i + 1;
    }

    private static Vector2 Ring(int i, int segments)
    {
        var angle = 2 * MathF.PI * (i % segments) / segments;
        return new Vector2(MathF.Cos(angle), MathF.Sin(angle));
    }

    private static Vector3 Axis(int axis) => axis switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ };

    private static float Component(Vector3 v, int axis) => axis switch { 0 => v.X, 1 => v.Y, _ => v.Z };

    private static Vector3 SafeNormal(Vector3 n) => n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;

    private static Matrix4x4 InverseTranspose(Matrix4x4 m)
    {
        if (m.IsIdentity) return m;
        return Matrix4x4.Invert(m, out var inv) ? Matrix4x4.Transpose(inv) : m;
    }

    private readonly struct Context
    {
        public Context(Matrix4x4 transform, Rgba color, Vector3 scale, float repeat, Vector3 min, Vector3 max, bool simplifySmall)
        {
            SimplifySmall = simplifySmall;
            Transform = transform;
            Color = color;
            Scale = scale;
            Repeat = repeat;
            Min = min;
            Max = max;
            NormalMatrix = InverseTranspose(transform);
        }

        public Matrix4x4 Transform { get; }

        public bool SimplifySmall { get; }

        public Matrix4x4 NormalMatrix { get; }

        public Rgba Color { get; }

        public Vector3 Scale { get; }

        public float Repeat { get; }

        public Vector3 Min { get; }

        public Vector3 Max { get; }

        /// <summary>Box mapping: top and bottom faces use x and z, walls use their run and the height (v grows downwards from the top).</summary>
        public Vector2 Uv(Vector3 p, Vector3 normal)
        {
            var metres = (p - Min) * Scale;
            var a = Vector3.Abs(normal);
            if (a.Y >= a.X && a.Y >= a.Z) return new Vector2(metres.X, metres.Z) / Repeat;
            var down = (Max.Y - p.Y) * Scale.Y;
            return a.X >= a.Z ? new Vector2(metres.Z, down) / Repeat : new Vector2(metres.X, down) / Repeat;
        }
    }
}
