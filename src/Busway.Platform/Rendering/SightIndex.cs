using System.Numerics;

namespace Busway.Platform.Rendering;

/// <summary>
/// The static renderers of one render scene, bucketed in a coarse grid over the ground by their world boxes, so a
/// sight line tests only the props in the cells it crosses. The grid is built again when a static renderer joins
/// or leaves the scene, a renderer there turns static or not, or a static one moves; moving renderers never cost a rebuild.
/// </summary>
internal sealed class SightIndex
{
    private const float CellSize = 16f;

    // A renderer over more cells than this (the ground, a long road) is tested on every query instead.
    private const int MaxCells = 64;

    private readonly RenderScene scene;
    private readonly Dictionary<(int X, int Z), List<int>> cells = [];
    private readonly List<int> everywhere = [];
    private readonly List<int> candidates = [];
    private MeshRenderer[] renderers = [];
    private bool changed;
    private int[] seen = [];
    private int stamp;
    private long setVersion = -1;

    internal SightIndex(RenderScene scene) => this.scene = scene;

    /// <summary>
    /// Indices into <see cref="Renderer"/> of the static renderers whose box, widened sideways by
    /// <paramref name="width"/>, may cross the segment; the list is reused by the next call.
    /// </summary>
    public List<int> Near(Vector3 from, Vector3 to, float width)
    {
        Refresh();
        // A box turned on the ground reaches up to √2 times its widening farther across either axis.
        var reach = (1.5f * MathF.Abs(width)) + 0.01f;
        candidates.Clear();
        if (++stamp == int.MaxValue)
        {
            Array.Clear(seen);
            stamp = 1;
        }

        candidates.AddRange(everywhere);
        var (x0, z0) = Cell(MathF.Min(from.X, to.X) - reach, MathF.Min(from.Z, to.Z) - reach);
        var (x1, z1) = Cell(MathF.Max(from.X, to.X) + reach, MathF.Max(from.Z, to.Z) + reach);
        for (var x = x0; x <= x1; x++)
        {
            for (var z = z0; z <= z1; z++)
            {
                if (!cells.TryGetValue((x, z), out var list)) continue;
                foreach (var i in list)
                {
                    if (seen[i] == stamp) continue;
                    seen[i] = stamp;
                    candidates.Add(i);
                }
            }
        }

        // A fixed order, so equally near props always come out the same way.
        candidates.Sort();
        return candidates;
    }

    public MeshRenderer Renderer(int index) => renderers[index];

    /// <summary>A static renderer held here moved: the grid is built again before the next query.</summary>
    public void NoteChanged() => changed = true;

    private void Refresh()
    {
        var live = scene.Renderers;
        if (setVersion == scene.StaticSetVersion && !changed) return;
        Build(live);
    }

    private void Build(IReadOnlyList<MeshRenderer> live)
    {
        setVersion = scene.StaticSetVersion;
        cells.Clear();
        everywhere.Clear();
        changed = false;
        foreach (var old in renderers)
        {
            if (old.Transform.SightWatcher == this) old.Transform.SightWatcher = null;
        }

        renderers = [.. live.Where(r => r.IsStatic)];
        seen = new int[renderers.Length];
        stamp = 0;
        for (var i = 0; i < renderers.Length; i++)
        {
            var r = renderers[i];
            r.Transform.SightWatcher = this;

            // The unit box's world extent across the ground, from the rows of its matrix.
            var m = r.Transform.LocalToWorld;
            var halfX = 0.5f * (MathF.Abs(m.M11) + MathF.Abs(m.M21) + MathF.Abs(m.M31));
            var halfZ = 0.5f * (MathF.Abs(m.M13) + MathF.Abs(m.M23) + MathF.Abs(m.M33));
            var (x0, z0) = Cell(m.M41 - halfX, m.M43 - halfZ);
            var (x1, z1) = Cell(m.M41 + halfX, m.M43 + halfZ);
            if (!float.IsFinite(halfX + halfZ + m.M41 + m.M43) || ((long)(x1 - x0 + 1) * (z1 - z0 + 1)) > MaxCells)
            {
                everywhere.Add(i);
                continue;
            }

            for (var x = x0; x <= x1; x++)
            {
                for (var z = z0; z <= z1; z++)
                {
                    if (!cells.TryGetValue((x, z), out var list)) cells[(x, z)] = list = [];
                    list.Add(i);
                }
            }
        }
    }

    private static (int X, int Z) Cell(float x, float z) =>
        ((int)MathF.Floor(Math.Clamp(x / CellSize, -1e6f, 1e6f)), (int)MathF.Floor(Math.Clamp(z / CellSize, -1e6f, 1e6f)));
}
