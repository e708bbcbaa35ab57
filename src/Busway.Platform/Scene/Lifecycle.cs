using System.Collections.Concurrent;
using System.Reflection;
using Busway.Platform.Hosting;

namespace Busway.Platform.Scene;

/// <summary>
/// Keeps every live component and drives its lifecycle: Awake, OnEnable/OnDisable, the Start queue, the
/// per-frame callbacks and destruction at the end of the frame.
/// </summary>
internal sealed class Lifecycle(GameHost host)
{
    // Which per-frame callbacks a type overrides, worked out once per type for every host.
    private static readonly ConcurrentDictionary<Type, FrameCallbacks> CallbacksByType = new();

    // Removed entries are nulled and compacted at the end of the frame, so callbacks can add and
    // destroy components while the list is being walked without copying it every frame.
    private readonly List<Behaviour?> registry = [];

    // Each pass walks only the components whose type overrides its callback (most, renderers and colliders,
    // override none), in the order they were made. A destroyed entry is no longer live, so the pass skips it
    // until the registry compacts, when these lists drop it too.
    private readonly List<Behaviour> fixedUpdates = [];
    private readonly List<Behaviour> updates = [];
    private readonly List<Behaviour> lateUpdates = [];
    private readonly List<Behaviour> startQueue = [];
    private readonly List<Behaviour> pending = [];
    private readonly List<SceneObject> objectsToDestroy = [];
    private readonly List<Behaviour> componentsToDestroy = [];
    private int batchDepth;
    private bool registryHasHoles;

    public int Count => registry.Count;

    /// <summary>How many components the pass of <paramref name="callback"/> walks, destroyed ones not yet compacted included.</summary>
    internal int PassLength(FrameCallbacks callback) => callback switch
    {
        FrameCallbacks.FixedUpdate => fixedUpdates.Count,
        FrameCallbacks.Update => updates.Count,
        FrameCallbacks.LateUpdate => lateUpdates.Count,
        _ => throw new ArgumentOutOfRangeException(nameof(callback), callback, "One callback at a time."),
    };

    /// <summary>While a batch is open, new components wait for <see cref="EndBatch"/> before Awake and OnEnable.</summary>
    public void BeginBatch() => batchDepth++;

    public void EndBatch()
    {
        if (--batchDepth > 0) return;
        // Awake and OnEnable may add components of their own; those run at once, batch closed.
        var batch = pending.ToArray();
        pending.Clear();
        // The build's services are registered before any of it wakes, so an Awake finds what its own scene provides.
        foreach (var c in batch)
        {
            if (c is ServiceBehaviour service) service.BeforeBuildWakes();
        }

        foreach (var c in batch)
        {
            c.PendingActivation = false;
            Refresh(c);
        }

        foreach (var c in batch)
        {
            if (c is ServiceBehaviour service) service.AfterBuildWoke();
        }
    }

    public void Register(Behaviour component)
    {
        component.RegistryIndex = registry.Count;
        registry.Add(component);
        var callbacks = CallbacksByType.GetOrAdd(component.GetType(), Overridden);
        if ((callbacks & FrameCallbacks.FixedUpdate) != 0) fixedUpdates.Add(component);
        if ((callbacks & FrameCallbacks.Update) != 0) updates.Add(component);
        if ((callbacks & FrameCallbacks.LateUpdate) != 0) lateUpdates.Add(component);
        if (batchDepth > 0)
        {
            component.PendingActivation = true;
            pending.Add(component);
        }
        else
        {
            Refresh(component);
        }
    }

    /// <summary>Brings a component's lifecycle in line with its enabled flag and its object's activity.</summary>
    public void Refresh(Behaviour c)
    {
        if (c.IsDestroyed || c.PendingActivation) return;
        // Outside a frame too (a component added or switched on by hand), its callbacks see their own host as running.
        using var scope = host.Enter();
        var obj = c.SceneObject;
        if (!obj.ActiveInHierarchy)
        {
            if (c.IsLive)
            {
                c.IsLive = false;
                host.Guard(c, static b => b.CallOnDisable());
                (c as ServiceBehaviour)?.Disabled();
            }

            if (c.IsAwake) c.Halt();
            return;
        }

        if (!c.IsAwake)
        {
            c.IsAwake = true;
            (c as ServiceBehaviour)?.Waking();
            host.Guard(c, static b => b.CallAwake());
            if (c.IsDestroyed || !obj.ActiveInHierarchy) return;
        }

        if (c.Enabled && !c.IsLive)
        {
            c.IsLive = true;
            (c as ServiceBehaviour)?.Enabling();
            host.Guard(c, static b => b.CallOnEnable());
            if (!c.IsStarted && !c.StartQueued)
            {
                c.StartQueued = true;
                startQueue.Add(c);
            }
        }
        else if (!c.Enabled && c.IsLive)
        {
            c.IsLive = false;
            host.Guard(c, static b => b.CallOnDisable());
            (c as ServiceBehaviour)?.Disabled();
        }
    }

    /// <summary>Runs Start for every component that became live since the last call.</summary>
    public void RunStarts()
    {
        for (var i = 0; i < startQueue.Count; i++)
        {
            var c = startQueue[i];
            c.StartQueued = false;
            if (c.IsDestroyed || c.IsStarted || !c.IsLive) continue; // re-queued when enabled again
            c.IsStarted = true;
            host.Guard(c, static b => b.CallStart());
        }

        startQueue.Clear();
    }

    public void FixedUpdateAll() => RunPass(fixedUpdates, static b => b.CallFixedUpdate());

    public void UpdateAll() => RunPass(updates, static b => b.CallUpdate());

    public void LateUpdateAll() => RunPass(lateUpdates, static b => b.CallLateUpdate());

    /// <summary>Every live component of type <typeparamref name="T"/>, or every one when <paramref name="includeInactive"/>.</summary>
    public IEnumerable<T> All<T>(bool includeInactive) where T : class
    {
        for (var i = 0; i < registry.Count; i++)
        {
            var c = registry[i];
            if (c is T t && !c.IsDestroyed && (includeInactive || c.SceneObject.ActiveInHierarchy)) yield return t;
        }
    }

    public void QueueDestroy(SceneObject obj)
    {
        if (obj.DestroyQueued || obj.IsDestroyed) return;
        obj.DestroyQueued = true;
        objectsToDestroy.Add(obj);
    }

    public void QueueDestroy(Behaviour component)
    {
        if (component.DestroyQueued || component.IsDestroyed) return;
        component.DestroyQueued = true;
        componentsToDestroy.Add(component);
    }

    /// <summary>Destroys what was queued this frame and compacts the registry.</summary>
    public void FlushDestroyed()
    {
        // Destroying can queue more (OnDestroy destroying another object); loop until quiet.
        while (componentsToDestroy.Count > 0 || objectsToDestroy.Count > 0)
        {
            var components = componentsToDestroy.ToArray();
            componentsToDestroy.Clear();
            foreach (var c in components) DestroyComponent(c);
            var objects = objectsToDestroy.ToArray();
            objectsToDestroy.Clear();
            foreach (var o in objects) DestroyNow(o);
        }

        if (registryHasHoles) Compact();
    }

    /// <summary>Destroys an object and everything below it now: OnDisable, then OnDestroy, children first.</summary>
    public void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        foreach (var child in obj.Transform.Children.ToArray()) DestroyNow(child.SceneObject);
        foreach (var c in obj.Components.ToArray()) DestroyComponent(c);
        obj.IsDestroyed = true;
        if (obj.Parent is { } parent) parent.Transform.RemoveChild(obj.Transform);
        host.RemoveRoot(obj);
    }

    private void DestroyComponent(Behaviour c)
    {
        if (c.IsDestroyed) return;
        if (c.IsLive)
        {
            c.IsLive = false;
            host.Guard(c, static b => b.CallOnDisable());
            (c as ServiceBehaviour)?.Disabled();
        }

        c.Halt();
        var wasAwake = c.IsAwake;
        c.IsDestroyed = true;
        if (wasAwake) host.Guard(c, static b => b.CallOnDestroy());
        // After OnDestroy, which may still ask whether it is the registered one.
        (c as ServiceBehaviour)?.Destroyed();
        c.SceneObject.RemoveComponent(c);
        if (c.RegistryIndex >= 0)
        {
            registry[c.RegistryIndex] = null;
            c.RegistryIndex = -1;
            registryHasHoles = true;
        }
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < registry.Count; read++)
        {
            var c = registry[read];
            if (c is null) continue;
            c.RegistryIndex = write;
            registry[write++] = c;
        }

        registry.RemoveRange(write, registry.Count - write);
        registryHasHoles = false;
        DropDestroyed(fixedUpdates);
        DropDestroyed(updates);
        DropDestroyed(lateUpdates);
    }

    private static void DropDestroyed(List<Behaviour> pass)
    {
        var write = 0;
        for (var read = 0; read < pass.Count; read++)
        {
            var c = pass[read];
            if (!c.IsDestroyed) pass[write++] = c;
        }

        pass.RemoveRange(write, pass.Count - write);
    }

    private static FrameCallbacks Overridden(Type type) =>
        (Overrides(type, "FixedUpdate") ? FrameCallbacks.FixedUpdate : FrameCallbacks.None)
        | (Overrides(type, "Update") ? FrameCallbacks.Update : FrameCallbacks.None)
        | (Overrides(type, "LateUpdate") ? FrameCallbacks.LateUpdate : FrameCallbacks.None);

    // True when a class between the type and Behaviour overrides the callback; a method that hides it with
    // "new" is not what the engine calls, so it does not count.
    private static bool Overrides(Type type, string callback)
    {
        const BindingFlags declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            if (t.GetMethod(callback, declared, Type.EmptyTypes) is { } method && method.GetBaseDefinition().DeclaringType == typeof(Behaviour)) return true;
        }

        return false;
    }

    private void RunPass(List<Behaviour> pass, Action<Behaviour> call)
    {
        // Components added during the pass are reached too, and skipped: they start before the next pass.
        for (var i = 0; i < pass.Count; i++)
        {
            var c = pass[i];
            if (c is { IsLive: true, IsStarted: true }) host.Guard(c, call);
        }
    }
}
