using System.Collections;
using System.Numerics;
using Busway.Platform.Hosting;
using Busway.Platform.Physics;
using Busway.Platform.Services;
using Busway.Platform.Time;

namespace Busway.Platform.Scene;

/// <summary>
/// A component on a scene object. The engine calls <see cref="Awake"/> when the object is first active (at
/// once for an active object, after a scene builder or template has set the fields), <see cref="OnEnable"/>
/// and <see cref="OnDisable"/> as the component or its object is switched on and off (also through a parent),
/// <see cref="Start"/> before the first <see cref="Update"/>, and <see cref="OnDestroy"/> when it is destroyed.
/// </summary>
public abstract class Behaviour
{
    private readonly List<Routine> routines = [];
    private readonly List<TimedCall> timedCalls = [];
    private bool enabled = true;
    private SceneObject? sceneObject;

    /// <summary>The object this component is on.</summary>
    public SceneObject SceneObject => sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not on a scene object.");

    public Transform Transform => SceneObject.Transform;

    public GameHost Host => SceneObject.Host;

    public GameClock Time => Host.Time;

    public Log Log => Host.Log;

    /// <summary>Switches the component on or off; OnEnable/OnDisable follow at once when its object is active.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (sceneObject is not null) Host.Lifecycle.Refresh(this);
        }
    }

    /// <summary>True when the component is enabled and its object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => IsLive;

    internal bool IsAwake { get; set; }

    internal bool IsLive { get; set; }

    internal bool IsStarted { get; set; }

    internal bool StartQueued { get; set; }

    internal bool PendingActivation { get; set; }

    /// <summary>True once the component or its object has been destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    internal bool DestroyQueued { get; set; }

    internal int RegistryIndex { get; set; } = -1;

    internal void Attach(SceneObject owner) => sceneObject = owner;

    // Lifecycle callbacks. The engine calls them; game code overrides them.
    protected virtual void Awake() { }

    protected virtual void OnEnable() { }

    protected virtual void Start() { }

    protected virtual void Update() { }

    protected virtual void LateUpdate() { }

    protected virtual void FixedUpdate() { }

    protected virtual void OnDisable() { }

    protected virtual void OnDestroy() { }

    /// <summary>A collider entered a trigger on this object, or this object's collider entered a trigger.</summary>
    protected virtual void OnTriggerEnter(Collider other) { }

    /// <summary>A collider left a trigger this object takes part in (also when it was switched off or destroyed inside).</summary>
    protected virtual void OnTriggerExit(Collider other) { }

    /// <summary>This object's body touched another collider this physics step, having not touched it the step before.</summary>
    protected virtual void OnCollisionEnter(Collision collision) { }

    /// <summary>The animator's inverse-kinematics pass: set goals on the animator here.</summary>
    protected virtual void OnAnimatorIK(int layerIndex) { }

    // The engine calls the callbacks through these; game code only overrides them.
    internal void CallAwake() => Awake();

    internal void CallOnEnable() => OnEnable();

    internal void CallStart() => Start();

    internal void CallUpdate() => Update();

    internal void CallLateUpdate() => LateUpdate();

    internal void CallFixedUpdate() => FixedUpdate();

    internal void CallOnDisable() => OnDisable();

    internal void CallOnDestroy() => OnDestroy();

    internal void CallOnTriggerEnter(Collider other) => OnTriggerEnter(other);

    internal void CallOnTriggerExit(Collider other) => OnTriggerExit(other);

    internal void CallOnCollisionEnter(Collision collision) => OnCollisionEnter(collision);

    internal void CallOnAnimatorIK(int layerIndex) => OnAnimatorIK(layerIndex);

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInParent<T>(includeInactive);

    /// <summary>
    /// Starts a timed routine. Its first step runs now, inside this call; it then resumes after each wait.
    /// It stops when it ends, when stopped, or when this object is disabled or destroyed.
    /// </summary>
    public Routine StartRoutine(IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(this, body);
        if (!SceneObject.ActiveInHierarchy || IsDestroyed)
        {
            Log.Warning($"Routine not started: {SceneObject.Name} is inactive.");
            routine.Stop();
            return routine;
        }

        routines.Add(routine);
        Host.Routines.Add(routine);
        Host.Guard(this, () => routine.Step(Time));
        return routine;
    }

    /// <summary>Stops a routine started by this behaviour; a finished or foreign handle is ignored.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine is null || routine.Owner != this) return;
        routine.Stop();
        routines.Remove(routine);
    }

    public void StopAllRoutines()
    {
        foreach (var r in routines) r.Stop();
        routines.Clear();
    }

    /// <summary>Calls <paramref name="action"/> once after <paramref name="delay"/> seconds of game time.</summary>
    public void Schedule(double delay, Action action) => AddTimedCall(delay, 0, action);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> seconds of game time, then every <paramref name="interval"/> seconds.</summary>
    public void Repeat(double delay, double interval, Action action)
    {
        if (!(interval >= 1e-3)) throw new ArgumentOutOfRangeException(nameof(interval), interval, "A repeat interval must be at least 1 ms.");
        AddTimedCall(delay, interval, action);
    }

    /// <summary>Cancels every pending timed call of this behaviour.</summary>
    public void CancelScheduled()
    {
        foreach (var call in timedCalls)
        {
            call.Cancelled = true;
            Host.TimedCalls.NoteCancelled();
        }

        timedCalls.Clear();
    }

    /// <summary>Cancels the pending timed calls of this behaviour that call <paramref name="action"/>.</summary>
    public void CancelScheduled(Action action)
    {
        foreach (var call in timedCalls.Where(c => c.Action == action).ToList())
        {
            call.Cancelled = true;
            Host.TimedCalls.NoteCancelled();
            timedCalls.Remove(call);
        }
    }

    /// <summary>True when this behaviour has any pending timed call.</summary>
    public bool IsScheduled() => timedCalls.Count > 0;

    /// <summary>True when this behaviour has a pending timed call of <paramref name="action"/>.</summary>
    public bool IsScheduled(Action action) => timedCalls.Exists(c => c.Action == action);

    /// <summary>Makes a fresh copy of <paramref name="template"/> at a world pose.</summary>
    public SceneObject Instantiate(Prefab template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Host.Instantiate(template, position, rotation, parent);

    /// <summary>Destroys an object at the end of this frame, or after <paramref name="delay"/> seconds of game time.</summary>
    public void Destroy(SceneObject target, double delay = 0) => Host.Destroy(target, delay);

    /// <summary>Destroys a component at the end of this frame.</summary>
    public void Destroy(Behaviour component) => Host.Destroy(component);

    internal void ForgetTimedCall(TimedCall call) => timedCalls.Remove(call);

    internal void ForgetRoutine(Routine routine) => routines.Remove(routine);

    /// <summary>Stops routines and timed calls: the object went inactive or is being destroyed.</summary>
    internal void Halt()
    {
        StopAllRoutines();
        CancelScheduled();
    }

    private void AddTimedCall(double delay, double interval, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (!SceneObject.ActiveInHierarchy || IsDestroyed)
        {
            Log.Warning($"Timed call not scheduled: {SceneObject.Name} is inactive.");
            return;
        }

        var call = Host.TimedCalls.Add(this, Math.Max(0, delay), interval, action);
        timedCalls.Add(call);
    }
}
