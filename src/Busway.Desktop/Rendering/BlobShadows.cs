using System.Numerics;
using Busway.Platform.Rendering;
using Busway.Platform.Scene;
using Raylib_cs;
using Transform = Busway.Platform.Scene.Transform;

namespace Busway.Desktop.Rendering;

/// <summary>
/// Soft dark ovals under moving objects, laid on the highest flat static surface beneath them and fading as the
/// object rises. One oval per bus or character model, one per other moving mesh. Cheaper than a shadow map on a
/// software rasteriser and reads well from a chase camera.
/// </summary>
internal sealed class BlobShadows : IDisposable
{
    private const float MaxDistance = 90f;
    private const float MaxHeight = 3f;
    private readonly Dictionary<MeshRenderer, Transform?> groups = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Transform> addedGroups = new(ReferenceEqualityComparer.Instance);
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
            group = FindModel(r);
            groups[r] = group;
        }

        Blob blob;
        if (group is not null)
        {
            if (!addedGroups.Add(group)) return;
            var model = group.SceneObject;
            var bus = model.GetComponent<BusModel>();
            var half = bus is not null ? new Vector2((bus.Size.X / 2) + 0.35f, (bus.Size.Z / 2) + 0.5f) : new Vector2(0.34f, 0.26f);
            var right = group.Right;
            var forward = group.Forward;
            blob = new Blob(group.Position, Flat(right) * half.X, Flat(forward) * half.Y, group.Position.Y);
        }
        else
        {
            var (bMin, bMax) = r.Mesh.Bounds;
            var centre = Vector3.Transform((bMin + bMax) / 2, m);
            var half = (bMax - bMin) / 2;
            var ax = new Vector3(m.M11, m.M12, m.M13) * half.X * 1.2f;
            var az = new Vector3(m.M31, m.M32, m.M33) * half.Z * 1.2f;
            var (wMin, _) = StaticBatches.WorldBounds(r.Mesh, m);
            blob = new Blob(centre, Flat(ax), Flat(az), wMin.Y);
        }

        if (count == blobs.Length) Array.Resize(ref blobs, count * 2);
        blobs[count++] = blob;
    }

    public void Draw(IReadOnlyList<(Vector3 Min, Vector3 Max)> ground, Texture2D texture, float strength, Vector3 eye, in Frustum frustum)
    {
        if (count == 0 || strength <= 0.01f) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (var i = 0; i < count; i++)
        {
            ref var b = ref blobs[i];
            if (Vector3.DistanceSquared(b.Centre, eye) > MaxDistance * MaxDistance) continue;
            var groundY = GroundBelow(ground, b.Centre, b.Bottom);
            var height = b.Bottom - groundY;
            if (height > MaxHeight) continue;
            var y = groundY + 0.035f;
            var c = new Vector3(b.Centre.X, y, b.Centre.Z);
            if (!frustum.IntersectsSphere(c, b.AxisX.Length() + b.AxisZ.Length())) continue;
            var fade = 1f - (Math.Max(0, height) / MaxHeight);
            var alpha = (byte)(Math.Clamp(strength * fade * 0.85f, 0, 1) * 255);
            var grow = 1f + (Math.Max(0, height) * 0.25f);
            var ax = b.AxisX * grow;
            var az = b.AxisZ * grow;
            Rlgl.Color4ub(0, 0, 0, alpha);
            Corner(c - ax - az, 0, 0);
            Corner(c + ax - az, 1, 0);
            Corner(c + ax + az, 1, 1);
            Corner(c - ax + az, 0, 1);
        }

        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose() => groups.Clear();

    private static void Corner(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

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

    /// <summary>The bus or character model a renderer belongs to, within a few parents, or null.</summary>
    private static Transform? FindModel(MeshRenderer r)
    {
        var o = r.SceneObject;
        for (var depth = 0; depth < 4 && o is not null; depth++, o = o.Parent)
        {
            if (o.GetComponent<BusModel>() is not null || o.GetComponent<CharacterModel>() is not null) return o.Transform;
        }

        return null;
    }

    private readonly record struct Blob(Vector3 Centre, Vector3 AxisX, Vector3 AxisZ, float Bottom);
}
