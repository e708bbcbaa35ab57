using System.Numerics;
using System.Runtime.CompilerServices;
using Busway.Platform.Hosting;

namespace Busway.Platform.Rendering;

/// <summary>
/// What stands between a camera and what it shows, found from the drawn shapes rather than the colliders: tree
/// crowns, roofs and canopies have no collider, yet they fill a view. Only visible static renderers count
/// (the town and the sites); moving things such as buses and people never block.
/// </summary>
public static class CameraSight
{
    /// <summary>
    /// The nearest visible static renderer whose box the segment from <paramref name="from"/> to <paramref name="to"/>
    /// crosses, with the distance from <paramref name="from"/> to where it enters; null when the line is clear.
    /// <paramref name="ignore"/> leaves out renderers that may stand in the way (thin poles, the ground).
    /// </summary>
    public static (MeshRenderer Renderer, float Distance)? FirstBlocker(GameHost host, Vector3 from, Vector3 to, Func<MeshRenderer, bool>? ignore = null)
    {
        (MeshRenderer, float)? best = null;
        var length = Vector3.Distance(from, to);
        var index = IndexOf(host);
        foreach (var i in index.Near(from, to, 0f))
        {
            var renderer = index.Renderer(i);
            if (!renderer.IsStatic || !renderer.Visible || !renderer.Enabled) continue;
            // The box test first: the caller's test may be dearer (a matrix inverse).
            if (Enters(renderer, from, to, 0f) is not { } t || ignore?.Invoke(renderer) == true) continue;
            if (best is null || t * length < best.Value.Item2) best = (renderer, t * length);
        }

        return best;
    }

    /// <summary>
    /// Every visible static renderer the segment crosses, nearest first; <paramref name="width"/> widens the line
    /// sideways (not up or down, so the ground under it never counts), as a view is wider than a line.
    /// </summary>
    public static List<MeshRenderer> Blockers(GameHost host, Vector3 from, Vector3 to, float width = 0f, Func<MeshRenderer, bool>? ignore = null)
    {
        var hits = new List<(MeshRenderer Renderer, float T)>();
        var index = IndexOf(host);
        foreach (var i in index.Near(from, to, width))
        {
            var renderer = index.Renderer(i);
            if (!renderer.IsStatic || !renderer.Visible || !renderer.Enabled) continue;
            if (Enters(renderer, from, to, width) is { } t && ignore?.Invoke(renderer) != true) hits.Add((renderer, t));
        }

        return [.. hits.OrderBy(h => h.T).Select(h => h.Renderer)];
    }

    /// <summary>Whether the segment crosses the renderer's box, shown or not.</summary>
    public static bool Crosses(MeshRenderer renderer, Vector3 from, Vector3 to, float width = 0f) => Enters(renderer, from, to, width) is not null;

    /// <summary>Whether a point lies inside the renderer's box.</summary>
    public static bool Inside(MeshRenderer renderer, Vector3 point)
    {
        var p = Vector3.Transform(point, renderer.Transform.WorldToLocal);
        return MathF.Abs(p.X) <= 0.5f && MathF.Abs(p.Y) <= 0.5f && MathF.Abs(p.Z) <= 0.5f;
    }

    /// <summary>The smallest horizontal size of the renderer's box in metres.</summary>
    public static float Footprint(MeshRenderer renderer)
    {
        var scale = renderer.Transform.LossyScale;
        return MathF.Min(MathF.Abs(scale.X), MathF.Abs(scale.Z));
    }

    private static readonly ConditionalWeakTable<RenderScene, SightIndex> Indexes = [];

    private static SightIndex IndexOf(GameHost host)
    {
        var scene = host.Services.Get<RenderScene>();
        return Indexes.GetValue(scene, static s => new SightIndex(s));
    }

    // Unit shapes fill the box of half size 0.5 in their object's space; the segment is tested there by slabs.
    private static float? Enters(MeshRenderer renderer, Vector3 from, Vector3 to, float width)
    {
        var transform = renderer.Transform;
        var scale = transform.LossyScale;
        // Most of the town is far from any one sight line: a sphere round each box is checked before its inverse is taken.
        var reach = (Vector3.Distance(from, to) / 2) + (0.5f * scale.Length()) + width;
        if (Vector3.DistanceSquared(transform.Position, (from + to) / 2) > reach * reach) return null;
        var worldToLocal = transform.WorldToLocal;
        var a = Vector3.Transform(from, worldToLocal);
        var d = Vector3.Transform(to, worldToLocal) - a;
        var half = new Vector3(Widened(scale.X, width), 0.5f, Widened(scale.Z, width));
        float lo = 0f, hi = 1f;
        for (var axis = 0; axis < 3; axis++)
        {
            var start = a[axis];
            var step = d[axis];
            var h = half[axis];
            if (MathF.Abs(step) < 1e-9f)
            {
                if (MathF.Abs(start) > h) return null;
                continue;
            }

            var t0 = (-h - start) / step;
            var t1 = (h - start) / step;
            if (t0 > t1) (t0, t1) = (t1, t0);
            lo = MathF.Max(lo, t0);
            hi = MathF.Min(hi, t1);
            if (lo > hi) return null;
        }

        return lo;
    }

    private static float Widened(float scale, float width) => MathF.Abs(scale) < 1e-6f ? 0.5f : 0.5f + (width / MathF.Abs(scale));
}
