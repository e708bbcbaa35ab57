using System.Numerics;
using Busway.Platform.Rendering;
using Busway.Platform.Services;

namespace Busway.Desktop.Rendering;

/// <summary>
/// Static renderers merged into one mesh per material and 128 m cell of the world, rebuilt cell by cell when a
/// member moves, changes or leaves. A "static" renderer that keeps moving is handed back to the dynamic path.
/// </summary>
internal sealed class StaticBatches : IDisposable
{
    /// <summary>
    /// Side of the square cells static geometry is merged by, metres: big enough to keep draw calls few (each costs a
    /// software rasteriser's main thread some 30 µs, which at 64 m cells was half the world's drawing), small enough to cull.
    /// </summary>
    public const float CellSize = 128f;
    /// <summary>Side of the cells that flat surfaces on the ground (grass, roads, pavements, paint) are merged by, metres.</summary>
    public const float GroundCellSize = 512f;
    private const int MaxRebuildsBeforeDemotion = 4;

    private readonly Dictionary<MeshRenderer, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<MaterialKey, Batch> batches = [];
    private readonly List<MeshRenderer> removed = [];
    private readonly List<Batch> drawList = [];
    private readonly List<(Vector3 Min, Vector3 Max)> groundBoxes = [];
    private readonly MeshGeometry scratch = new();
    private readonly Log log;
    private readonly TextureRegistry textures;
    private long frame;

    public StaticBatches(Log log, TextureRegistry textures)
    {
        this.log = log;
        this.textures = textures;
    }

    /// <summary>Batches ready to draw, after <see cref="Sync"/>.</summary>
    /// <remarks>A concrete list so loops over it need no enumerator object.</remarks>
    public List<Batch> Batches => drawList;

    /// <summary>Flat-topped static boxes (ground, roads, platforms) that blob shadows can fall on.</summary>
    public IReadOnlyList<(Vector3 Min, Vector3 Max)> GroundBoxes => groundBoxes;

    public int RebuildCount { get; private set; }

    /// <summary>True when <paramref name="r"/> is drawn by a batch (it is static and has not been demoted).</summary>
    public bool Handles(MeshRenderer r) => r.IsStatic && r.RendererState is not Entry { Demoted: true };

    /// <summary>
    /// Brings the batches up to date with the scene's renderers. Each renderer carries its entry, and a change shows
    /// as a new world or change version, so an unchanged scene costs two comparisons per static renderer.
    /// </summary>
    public void Sync(IReadOnlyList<MeshRenderer> renderers)
    {
        frame++;
        var anyDirty = false;
        var seen = 0;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsStatic) continue;
            if (r.RendererState is not Entry e || !ReferenceEquals(e.Owner, this))
            {
                e = new Entry(this, r);
                r.RendererState = e;
                entries[r] = e;
                Place(e);
                anyDirty = true;
            }
            else if (e.Demoted)
            {
                continue;
            }
            else if (e.WorldVersion != r.Transform.WorldVersion || e.ChangeVersion != r.ChangeVersion)
            {
                e.Changes++;
                Unplace(e);
                if (e.Changes > MaxRebuildsBeforeDemotion)
                {
                    e.Demoted = true;
                    entries.Remove(r);
                    log.Warning($"Renderer: {r.SceneObject.Name} is marked static but keeps changing; drawing it as a moving object.");
                    anyDirty = true;
                    continue;
                }

                e.Capture(r);
                Place(e);
                anyDirty = true;
            }

            e.SeenAt = frame;
            seen++;
        }

        // Every entry seen this frame is a distinct live renderer, so equal counts mean none has left.
        if (seen != entries.Count)
        {
            foreach (var (r, e) in entries)
            {
                if (e.SeenAt != frame) removed.Add(r);
            }

            foreach (var r in removed)
            {
                Unplace(entries[r]);
                entries.Remove(r);
                r.RendererState = null;
            }

            removed.Clear();
            anyDirty = true;
        }

        if (!anyDirty) return;
        drawList.Clear();
        foreach (var batch in batches.Values)
        {
            if (batch.Dirty) Rebuild(batch);
            if (batch.Mesh is not null) drawList.Add(batch);
        }

        RebuildGroundBoxes();
    }

    public void Dispose()
    {
        foreach (var b in batches.Values) b.Mesh?.Dispose();
        batches.Clear();
        entries.Clear();
        drawList.Clear();
    }

    private void Place(Entry e)
    {
        if (!e.Visible) return;
        var p = e.Matrix.Translation;
        var (min, max) = WorldBounds(e.Mesh, e.Matrix);
        // Ground, roads and paint are few triangles over a wide area: culling them finely saves less than the draws cost.
        var onGround = max.Y - min.Y < 0.5f && max.Y < 1f;
        var cell = onGround ? GroundCellSize : CellSize;
        var key = new MaterialKey(e.Texture, e.Emission, e.Gloss, e.Color.A < 255, e.Layer,
            (int)MathF.Floor(p.X / cell), (int)MathF.Floor(p.Z / cell), onGround);
        if (!batches.TryGetValue(key, out var batch))
        {
            batch = new Batch(key);
            batches[key] = batch;
        }

        batch.Members.Add(e);
        batch.Dirty = true;
        e.Batch = batch;
    }

    private static void Unplace(Entry e)
    {
        if (e.Batch is null) return;
        e.Batch.Members.Remove(e);
        e.Batch.Dirty = true;
        e.Batch = null;
    }

    private void Rebuild(Batch batch)
    {
        batch.Dirty = false;
        batch.Mesh?.Dispose();
        batch.Mesh = null;
        if (batch.Members.Count == 0) return;
        scratch.Clear();
        var metres = 0f;
        foreach (var e in batch.Members)
        {
            metres = e.TextureScale > 0 ? e.TextureScale : textures.MetresPerRepeat(e.Texture.Length == 0 ? null : e.Texture);
            scratch.Append(e.Mesh, e.Matrix, e.Color, e.Scale, metres, simplifySmall: true);
        }

        batch.Mesh = GpuMesh.Upload(scratch);
        var size = batch.Mesh.Max - batch.Mesh.Min;
        batch.Flat = size.Y < 0.5f;
        RebuildCount++;
    }

    private void RebuildGroundBoxes()
    {
        groundBoxes.Clear();
        foreach (var e in entries.Values)
        {
            if (!e.Visible || e.Color.A < 255) continue;
            var (min, max) = WorldBounds(e.Mesh, e.Matrix);
            var size = max - min;
            // Things that are wide and low (ground, roads, kerbs, platforms) catch shadows.
            if (size.Y <= 1.2f && size.X >= 1f && size.Z >= 1f) groundBoxes.Add((min, max));
        }
    }

    /// <summary>World-space bounds of <paramref name="shape"/> drawn with <paramref name="m"/>.</summary>
    public static (Vector3 Min, Vector3 Max) WorldBounds(MeshShape shape, Matrix4x4 m)
    {
        var (bMin, bMax) = shape.Bounds;
        var centre = Vector3.Transform((bMin + bMax) / 2, m);
        var half = (bMax - bMin) / 2;
        // Extent of a transformed box: the absolute matrix applied to the half sizes.
        var ext = new Vector3(
            (MathF.Abs(m.M11) * half.X) + (MathF.Abs(m.M21) * half.Y) + (MathF.Abs(m.M31) * half.Z),
            (MathF.Abs(m.M12) * half.X) + (MathF.Abs(m.M22) * half.Y) + (MathF.Abs(m.M32) * half.Z),
            (MathF.Abs(m.M13) * half.X) + (MathF.Abs(m.M23) * half.Y) + (MathF.Abs(m.M33) * half.Z));
        return (centre - ext, centre + ext);
    }

    internal sealed class Batch(MaterialKey key)
    {
        public MaterialKey Key { get; } = key;

        public List<Entry> Members { get; } = [];

        public bool Dirty { get; set; } = true;

        public GpuMesh? Mesh { get; set; }

        /// <summary>True when the batch is wide and low (ground, roads, pavements): it is drawn after the rest.</summary>
        public bool Flat { get; set; }

        public float Emission => Key.Emission / 255f;

        public float Gloss => Key.Gloss / 255f;
    }

    internal sealed class Entry
    {
        public Entry(StaticBatches owner, MeshRenderer r)
        {
            Owner = owner;
            Capture(r);
        }

        public StaticBatches Owner { get; }

        public bool Demoted { get; set; }

        public long ChangeVersion { get; private set; }

        public long WorldVersion { get; private set; }

        public Matrix4x4 Matrix { get; private set; }

        public Vector3 Scale { get; private set; }

        public MeshShape Mesh { get; private set; } = null!;

        public Rgba Color { get; private set; }

        public string Texture { get; private set; } = "";

        public float TextureScale { get; private set; }

        public byte Emission { get; private set; }

        public byte Gloss { get; private set; }

        public bool Visible { get; private set; }

        public int Layer { get; private set; }

        public int Changes { get; set; }

        public long SeenAt { get; set; }

        public Batch? Batch { get; set; }

        public void Capture(MeshRenderer r)
        {
            WorldVersion = r.Transform.WorldVersion;
            ChangeVersion = r.ChangeVersion;
            Matrix = r.GetDrawMatrix();
            Scale = r.Transform.LossyScale;
            Mesh = r.Mesh;
            Color = r.Color;
            Texture = r.Texture?.ToLowerInvariant() ?? "";
            TextureScale = r.TextureScale;
            Emission = (byte)MathF.Round(r.Emission * 255);
            Gloss = (byte)MathF.Round(r.Gloss * 255);
            Visible = r.Visible;
            Layer = r.SceneObject.Layer;
        }
    }
}
