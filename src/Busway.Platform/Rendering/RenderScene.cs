using Busway.Platform.Hosting;

namespace Busway.Platform.Rendering;

/// <summary>
/// What a host has to draw: its enabled cameras, mesh renderers, lights, particle emitters and scene lighting.
/// Components add themselves when enabled and leave when disabled or destroyed, so the renderer never walks
/// the whole scene tree.
/// </summary>
public sealed class RenderScene
{
    private readonly LiveSet<Camera> cameras = new();
    private readonly LiveSet<MeshRenderer> renderers = new();
    private readonly LiveSet<DirectionalLight> lights = new();
    private readonly LiveSet<ParticleEmitter> emitters = new();
    private readonly LiveSet<SceneLighting> lightings = new();
    private readonly LiveSet<WorldLabel> labels = new();
    private readonly List<Camera> order = [];
    private long enableCounter;
    private bool orderDirty = true;

    /// <summary>Made with its host and registered in <see cref="GameHost.Services"/>.</summary>
    internal RenderScene()
    {
    }

    /// <summary>Enabled cameras, in no particular order; see <see cref="DrawOrder"/>.</summary>
    public IReadOnlyList<Camera> Cameras => cameras.Items;

    /// <summary>Enabled mesh renderers (visible or not), in no particular order.</summary>
    public IReadOnlyList<MeshRenderer> Renderers => renderers.Items;

    public IReadOnlyList<DirectionalLight> Lights => lights.Items;

    public IReadOnlyList<ParticleEmitter> Emitters => emitters.Items;

    /// <summary>Enabled world labels, in no particular order.</summary>
    public IReadOnlyList<WorldLabel> Labels => labels.Items;

    /// <summary>The scene lighting in force: the one enabled last, or null for the renderer's defaults.</summary>
    public SceneLighting? Lighting => lightings.Items.Count == 0 ? null : lightings.Items[^1];

    /// <summary>The sun: the brightest enabled directional light, or null.</summary>
    public DirectionalLight? Sun
    {
        get
        {
            DirectionalLight? best = null;
            foreach (var l in lights.Items)
            {
                if (best is null || l.Intensity > best.Intensity) best = l;
            }

            return best;
        }
    }

    /// <summary>Enabled cameras from the bottom of the stack to the top: by depth, then by when they were enabled.</summary>
    public IReadOnlyList<Camera> DrawOrder
    {
        get
        {
            if (orderDirty)
            {
                order.Clear();
                order.AddRange(cameras.Items);
                order.Sort(static (a, b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.EnableOrder.CompareTo(b.EnableOrder));
                orderDirty = false;
            }

            return order;
        }
    }

    /// <summary>The topmost enabled camera tagged as main, else the topmost enabled camera; null when none is enabled.</summary>
    public Camera? MainCamera
    {
        get
        {
            var all = DrawOrder;
            for (var i = all.Count - 1; i >= 0; i--)
            {
                if (all[i].SceneObject.CompareTag(Camera.MainCameraTag)) return all[i];
            }

            return all.Count > 0 ? all[^1] : null;
        }
    }

    /// <summary>
    /// The cameras that show in the picture, in drawing order: the topmost one that clears to the sky and every
    /// depth-only camera above it. Cameras under a sky-clearing camera would be painted over, so they are left out.
    /// </summary>
    public void GetVisibleCameras(List<Camera> into)
    {
        into.Clear();
        var all = DrawOrder;
        var start = 0;
        for (var i = all.Count - 1; i >= 0; i--)
        {
            if (all[i].ClearMode == ClearMode.Sky)
            {
                start = i;
                break;
            }
        }

        for (var i = start; i < all.Count; i++) into.Add(all[i]);
    }

    internal void InvalidateOrder() => orderDirty = true;

    internal void Add(Camera camera)
    {
        camera.EnableOrder = ++enableCounter;
        cameras.Add(camera);
        orderDirty = true;
    }

    internal void Remove(Camera camera)
    {
        cameras.Remove(camera);
        orderDirty = true;
    }

    /// <summary>
    /// Goes up whenever the set of static mesh renderers in <see cref="Renderers"/> changes: one joins or leaves, or one
    /// there turns static or moving. Moving renderers coming and going (a blinking sign, a spawned bus) leave it alone.
    /// </summary>
    internal long StaticSetVersion { get; private set; }

    internal void Add(MeshRenderer r)
    {
        renderers.Add(r);
        if (r.IsStatic) StaticSetVersion++;
    }

    internal void Remove(MeshRenderer r)
    {
        renderers.Remove(r);
        if (r.IsStatic) StaticSetVersion++;
    }

    internal void NoteStaticChanged() => StaticSetVersion++;

    internal void Add(DirectionalLight l) => lights.Add(l);

    internal void Remove(DirectionalLight l) => lights.Remove(l);

    internal void Add(ParticleEmitter e) => emitters.Add(e);

    internal void Remove(ParticleEmitter e) => emitters.Remove(e);

    internal void Add(WorldLabel l) => labels.Add(l);

    internal void Remove(WorldLabel l) => labels.Remove(l);

    internal void Add(SceneLighting s) => lightings.Add(s, keepOrder: true);

    internal void Remove(SceneLighting s) => lightings.Remove(s, keepOrder: true);

    /// <summary>A list with O(1) removal by swapping in the last item; order kept only when asked.</summary>
    private sealed class LiveSet<T> where T : class
    {
        private readonly List<T> items = [];
        private readonly Dictionary<T, int> index = new(ReferenceEqualityComparer.Instance);

        public IReadOnlyList<T> Items => items;

        public void Add(T item, bool keepOrder = false)
        {
            if (index.ContainsKey(item)) return;
            index[item] = items.Count;
            items.Add(item);
        }

        public void Remove(T item, bool keepOrder = false)
        {
            if (!index.Remove(item, out var i)) return;
            if (keepOrder)
            {
                items.RemoveAt(i);
                for (var k = i; k < items.Count; k++) index[items[k]] = k;
                return;
            }

            var last = items.Count - 1;
            if (i != last)
            {
                items[i] = items[last];
                index[items[i]] = i;
            }

            items.RemoveAt(last);
        }
    }
}
