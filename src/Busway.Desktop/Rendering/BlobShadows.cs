using System.Numerics;
using Busway.Platform.Rendering;
using Raylib_cs;

namespace Busway.Desktop.Rendering;

/// <summary>
/// Soft dark ovals under moving objects, laid on the highest flat static surface beneath them and fading as the
/// object rises. One oval per <see cref="ShadowCaster"/> model, one per other moving mesh. Cheaper than a shadow map on a
/// software rasteriser and reads well from a chase camera.
/// </summary>
internal sealed class BlobShadows : IDisposable
{
    private const float MaxHeight = 3f;

    /// <summary>How far in metres the soft edge reaches past the footprint.</summary>
    private const float Margin = 0.7f;
    private readonly Dictionary<MeshRenderer, ShadowCaster?> groups = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<ShadowCaster> addedGroups = new(ReferenceEqualityComparer.Instance);
    private Blob[] blobs = new Blob[256];
    private int count;

    public void Reset() => groups.Clear();

    public void Begin()
    {
        count = 0;
        addedGroups.Clear();
    }

    public void Add(MeshRenderer r, Matrix4x4 m)
    {
        if (!groups.TryGetValue(r, out var group))
        {
            group = FindCaster(r);
            groups[r] = group;
        }

        Blob blob;
        if (group is not null)
        {
            if (!addedGroups.Add(group)) return;
            var t = group.Transform;
            var half = group.HalfExtents;
            blob = new Blob(t.Position, Flat(t.Right) * half.X, Flat(t.Forward) * half.Y, t.Position.Y, group.Height);
        }
        else
        {
            var (bMin, bMax) = r.Mesh.Bounds;
            var centre = Vector3.Transform((bMin + bMax) / 2, m);
            var half = (bMax - bMin) / 2;
            var ax = new Vector3(m.M11, m.M12, m.M13) * half.X * 1.2f;
            var az = new Vector3(m.M31, m.M32, m.M33) * half.Z * 1.2f;
            var (wMin, wMax) = StaticBatches.WorldBounds(r.Mesh, m);
            blob = new Blob(centre, Flat(ax), Flat(az), wMin.Y, wMax.Y - wMin.Y);
        }

        if (count == blobs.Length) Array.Resize(ref blobs, count * 2);
        blobs[count++] = blob;
    }

    /// <summary>Draws the ovals collected since <see cref="Begin"/>, as vertex-coloured fans: dark centre, clear rim.</summary>
    /// <remarks>Shadows further than <c>maxDistance</c> metres from the eye (the quality setting's) are left out.</remarks>
    public void Draw(IReadOnlyList<(Vector3 Min, Vector3 Max)> ground, float strength, Vector3 sunDirection, Vector3 eye, in Frustum frustum, float maxDistance)
    {
        if (count == 0 || strength <= 0.01f || maxDistance <= 0f) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        for (var i = 0; i < count; i++)
        {
            ref var b = ref blobs[i];
            if (Vector3.DistanceSquared(b.Centre, eye) > maxDistance * maxDistance) continue;
            var groundY = GroundBelow(ground, b.Centre, b.Bottom);
            var height = b.Bottom - groundY;
            if (height > MaxHeight) continue;
            var c = new Vector3(b.Centre.X, groundY + 0.035f, b.Centre.Z);
            if (!frustum.IntersectsSphere(c, b.AxisX.Length() + b.AxisZ.Length())) continue;
            var fade = 1f - (Math.Max(0, height) / MaxHeight);
            var alpha = (byte)(Math.Clamp(strength * fade * 1.25f, 0, 1) * 255);
            var grow = 1f + (Math.Max(0, height) * 0.25f);
            // Lean the shadow away from the sun by part of the object's height, so it reads as cast, not painted.
            var lean = new Vector3(-sunDirection.X, 0, -sunDirection.Z) / MathF.Max(0.35f, -sunDirection.Y) * (b.Height * 0.3f);
            Oval(c + lean, b.AxisX * grow, b.AxisZ * grow, alpha);
        }

        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// A rounded-rectangle oval: a solid core that covers most of the footprint and a soft band that fades out
    /// past its edge. The superellipse keeps a bus's shadow boxy rather than round.
    /// </summary>
    private static void Oval(Vector3 c, Vector3 ax, Vector3 az, byte alpha)
    {
        const int segments = 20;
        var core = (byte)(alpha * 0.9f);
        var prevInner = Vector3.Zero;
        var prevOuter = Vector3.Zero;
        for (var k = 0; k <= segments; k++)
        {
            var a = k * MathF.PI * 2 / segments;
            var (sin, cos) = MathF.SinCos(a);
            // Exponent 0.5 on |cos|, |sin| squares the circle off towards the footprint's corners.
            var x = MathF.CopySign(MathF.Sqrt(MathF.Abs(cos)), cos);
            var z = MathF.CopySign(MathF.Sqrt(MathF.Abs(sin)), sin);
            var inner = c + (ax * (x * 0.92f)) + (az * (z * 0.96f));
            var outer = c + (ax * x) + (az * z) + (((Vector3.Normalize(ax) * x) + (Vector3.Normalize(az) * z)) * Margin);
            if (k > 0)
            {
                // rlgl batches quads; the centre piece is a quad with two corners at the middle.
                Vertex(c, alpha);
                Vertex(prevInner, core);
                Vertex(inner, core);
                Vertex(c, alpha);
                Vertex(prevInner, core);
                Vertex(prevOuter, 0);
                Vertex(outer, 0);
                Vertex(inner, core);
            }

            prevInner = inner;
            prevOuter = outer;
        }
    }

    private static void Vertex(Vector3 p, byte alpha)
    {
        Rlgl.Color4ub(0, 0, 0, alpha);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    public void Dispose() => groups.Clear();

    private static float GroundBelow(IReadOnlyList<(Vector3 Min, Vector3 Max)> ground, Vector3 at, float bottom)
    {
        var best = float.NegativeInfinity;
        for (var i = 0; i < ground.Count; i++)
        {
            var (min, max) = ground[i];
            if (at.X < min.X || at.X > max.X || at.Z < min.Z || at.Z > max.Z) continue;
            if (max.Y <= bottom + 0.3f && max.Y > best) best = max.Y;
        }

        return float.IsNegativeInfinity(best) ? 0f : best;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    /// <summary>The shadow caster a renderer's model carries, within a few parents, or null.</summary>
    private static ShadowCaster? FindCaster(MeshRenderer r)
    {
        var o = r.SceneObject;
        for (var depth = 0; depth < 4 && o is not null; depth++, o = o.Parent)
        {
            if (o.GetComponent<ShadowCaster>() is { } caster) return caster;
        }

        return null;
    }

    private readonly record struct Blob(Vector3 Centre, Vector3 AxisX, Vector3 AxisZ, float Bottom, float Height);
}
