using Busway.Platform.Hosting;

namespace Busway.Platform.Scene;

/// <summary>
/// An object in the scene: a name, a tag, an active flag, a transform with ordered children and a list
/// of components. Created under a host (a root) or under a parent.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Behaviour> components = [];
    private bool activeSelf = true;

    /// <summary>Creates a root object in the host's current scene.</summary>
    public SceneObject(GameHost host, string name)
    {
        Host = host;
        Name = name;
        Transform = new Transform(this);
        ActiveInHierarchy = true;
        host.AddRoot(this);
    }

    /// <summary>Creates an object as the last child of <paramref name="parent"/>.</summary>
    public SceneObject(string name, SceneObject parent)
    {
        Host = parent.Host;
        Name = name;
        Transform = new Transform(this);
        ActiveInHierarchy = true;
        Host.AddRoot(this);
        Transform.SetParent(parent.Transform, worldPositionStays: false);
    }

    public GameHost Host { get; }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    /// <summary>A free number for grouping objects (physics queries and cameras can filter on it).</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }

    public SceneObject? Parent => Transform.Parent?.SceneObject;

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>True when this object and every parent are active.</summary>
    public bool ActiveInHierarchy { get; private set; }

    /// <summary>True once the object has been destroyed (at the end of the frame it was destroyed in).</summary>
    public bool IsDestroyed { get; internal set; }

    internal bool DestroyQueued { get; set; }

    /// <summary>True when the object stays through scene loads (see <see cref="DontDestroyOnLoad"/>).</summary>
    public bool SurvivesSceneLoads { get; private set; }

    public IReadOnlyList<Behaviour> Components => components;

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Switches the object on or off. Components below it get OnEnable/OnDisable at once; switching off stops their routines and timed calls.</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed) return;
        activeSelf = value;
        RefreshHierarchy();
    }

    /// <summary>Keeps this object (made a root if it was not) through scene loads.</summary>
    public void DontDestroyOnLoad()
    {
        if (Parent is not null) Transform.SetParent(null);
        SurvivesSceneLoads = true;
    }

    /// <summary>Adds a component. Its Awake runs now when the object is active, unless a scene or template is being built.</summary>
    public T AddComponent<T>() where T : Behaviour, new() => AddComponent(new T());

    /// <summary>Adds a component after <paramref name="setup"/> has set its fields, so Awake sees them.</summary>
    public T AddComponent<T>(Action<T> setup) where T : Behaviour, new()
    {
        var component = new T();
        setup(component);
        return AddComponent(component);
    }

    /// <summary>Adds a component made elsewhere.</summary>
    public T AddComponent<T>(T component) where T : Behaviour
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add {typeof(T).Name} to destroyed object {Name}.");
        component.Attach(this);
        components.Add(component);
        Host.Lifecycle.Register(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed) return t;
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed) list.Add(t);
        }

        return list;
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object or below it, depth first; inactive objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        // By index: enumerating the read-only view would box an enumerator at every object of the search.
        var here = Transform;
        for (var i = 0; i < here.ChildCount; i++)
        {
            var found = here.GetChild(i).SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }

        return null;
    }

    /// <summary>Every component of type <typeparamref name="T"/> on this object and below, depth first.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object or a parent.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var o = this; o is not null; o = o.Parent)
        {
            if (!includeInactive && !o.ActiveInHierarchy) continue;
            var found = o.GetComponent<T>();
            if (found is not null) return found;
        }

        return null;
    }

    public override string ToString() => Name;

    internal void RemoveComponent(Behaviour component) => components.Remove(component);

    internal void OnParentChanged(bool wasActiveInHierarchy)
    {
        Host.Physics.NoteHierarchyChanged();
        if (Parent is null) Host.AddRoot(this);
        else Host.RemoveRoot(this);
        if (wasActiveInHierarchy != ComputeActive()) RefreshHierarchy();
    }

    private bool ComputeActive() => activeSelf && (Parent?.ActiveInHierarchy ?? true);

    private void RefreshHierarchy()
    {
        var now = ComputeActive();
        if (now == ActiveInHierarchy) return;
        ActiveInHierarchy = now;
        // Components here first, then children in order: parents hear about it before their children.
        foreach (var c in components.ToArray()) Host.Lifecycle.Refresh(c);
        foreach (var child in Transform.Children.ToArray()) child.SceneObject.RefreshHierarchy();
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed) list.Add(t);
        }

        var own = Transform;
        for (var i = 0; i < own.ChildCount; i++) own.GetChild(i).SceneObject.CollectInChildren(list, includeInactive);
    }
}
