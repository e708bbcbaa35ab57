using System.Numerics;
using Busway.Platform.Animation;
using Busway.Platform.Audio;
using Busway.Platform.Input;
using Busway.Platform.Navigation;
using Busway.Platform.Physics;
using Busway.Platform.Rendering;
using Busway.Platform.Scene;
using Busway.Platform.Services;
using Busway.Platform.Storage;
using Busway.Platform.Time;
using Busway.Platform.Tweening;
using Busway.Platform.UI;
using Busway.Platform.Vehicle;

namespace Busway.Platform.Hosting;

/// <summary>
/// The engine: owns the clock, the scene and its objects, and runs the frame as named phases in a fixed order
/// (<see cref="FramePhase"/>) — input, Start, physics steps, Update, timed calls, routines, animators, the control
/// scheme, LateUpdate, tweens, the services' frame-end work, drawing, then destruction and scene loads.
/// </summary>
public class GameHost
{
    // Made last in this async flow: a test's constructor, method and Dispose share one flow, even across threads.
    private static readonly AsyncLocal<GameHost?> MadeLast = new();

    // The host whose frame, build, scene load or shutdown is running on this thread; a frame never leaves its thread.
    [ThreadStatic]
    private static GameHost? running;

    private readonly List<SceneObject> roots = [];
    private readonly List<(SceneObject Target, double DueAt)> delayedDestroys = [];
    private readonly GameHost? madeBefore;
    private readonly Animators animators;
    private readonly ControlScheme controlScheme;
    private double fixedAccumulator;
    private bool shutDown;

    /// <param name="clock">The real clock the frames run on.</param>
    /// <param name="logClock">
    /// What the log's lines are stamped with; by default the host's real time, which stands still between frames and
    /// starts at the first one. The desktop passes the seconds since its process started, so start-up can be read
    /// from the log.
    /// </param>
    public GameHost(IClock clock, IClock? logClock = null)
    {
        Time = new GameClock(clock);
        Log = logClock is null ? new Log(() => Time.RealTime) : new Log(() => logClock.Now);
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineRunner(this);
        TimedCalls = new TimedCallQueue(this);
        Scenes = new SceneDirector(this);
        Input = new InputState();
        Audio = new AudioSystem(Time);
        Tweens = new TweenRunner(this);
        Device = new Device(this);
        Ui = new UiSystem(this);
        Physics = new PhysicsWorld(this);
        Preferences = PreferenceStore.CreateInMemory(Log);
        Services.TryRegister(new NavigationWorld());
        animators = new Animators();
        Services.TryRegister(animators);
        Services.TryRegister(new VehicleCameras());
        Services.TryRegister(new RenderScene());
        Services.TryRegister(new TextureRegistry());
        Services.TryRegister(new RenderQuality());
        controlScheme = new ControlScheme(this);
        Services.TryRegister(controlScheme);
        madeBefore = MadeLast.Value;
        MadeLast.Value = this;
    }

    /// <summary>
    /// The running host: the one whose frame, build, scene load or shutdown is under way on this thread; otherwise
    /// the host made last in this async flow and not yet shut down; null when there is none. Game code with static
    /// entry points (service singletons, the progress store) reaches its host through it, so hosts in parallel
    /// flows (tests) never see each other.
    /// </summary>
    public static GameHost? Current => running ?? (MadeLast.Value is { shutDown: false } made ? made : null);

    /// <summary>
    /// Every per-host service, found by type: the engine's navigation world, animators, vehicle cameras, render
    /// scene, surface textures, render quality and control scheme (made with the host), the stall supervisor once created, and the
    /// game's service singletons while they live. The frame's own subsystems (<see cref="Time"/>, <see cref="Log"/>,
    /// <see cref="Scenes"/>, <see cref="Input"/>, <see cref="Ui"/>, <see cref="Physics"/>, <see cref="Audio"/>,
    /// <see cref="Tweens"/>, <see cref="Device"/>, <see cref="Preferences"/>) are the host itself and stay properties.
    /// </summary>
    public ServiceRegistry Services { get; } = new();

    public GameClock Time { get; }

    public Log Log { get; }

    public SceneDirector Scenes { get; }

    public InputState Input { get; }

    /// <summary>Network reachability, opening web pages, quitting and the target frame rate.</summary>
    public Device Device { get; }

    public ScreenInfo Screen { get; } = new();

    /// <summary>Canvases, layout, hit testing and pointer handling of the UI; runs right after input each frame.</summary>
    public UiSystem Ui { get; }

    /// <summary>Rigid bodies, colliders, triggers and ray casts; stepped at each fixed step.</summary>
    public PhysicsWorld Physics { get; }

    /// <summary>Sound: voices, mixers' output, the listener pause and the device. Advances at the start of each frame on real time.</summary>
    public AudioSystem Audio { get; }

    /// <summary>Value animations, advanced after LateUpdate each frame.</summary>
    public TweenRunner Tweens { get; }

    /// <summary>How long each phase of the last frame took, once switched on (<see cref="FrameTimings.Enabled"/>).</summary>
    public FrameTimings FrameTimings { get; } = new();

    /// <summary>
    /// The player's stored settings and progress. In memory until a host opens a file with
    /// <see cref="UsePreferences"/>; written to disk when the app loses focus and when it shuts down, and, while
    /// saves fail, tried again at the end of each frame (<see cref="PreferenceStore.RetryIfDue"/>).
    /// </summary>
    public PreferenceStore Preferences { get; private set; }

    /// <summary>Fills <see cref="Input"/> at the start of each frame; null leaves it as set by hand.</summary>
    public IInputSource? InputSource { get; set; }

    /// <summary>
    /// When true an exception thrown by a component escapes the frame (tests want to see it); when false it is
    /// logged as an error and the frame goes on, as a player would want.
    /// </summary>
    public bool RethrowExceptions { get; set; }

    /// <summary>Called at the drawing step of every frame, after LateUpdate and tweens.</summary>
    public Action<GameHost>? Render { get; set; }

    /// <summary>True once something asked the game to quit (see <see cref="RequestQuit"/>).</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>The root objects of the scene, including those that survive loads.</summary>
    public IReadOnlyList<SceneObject> Roots => roots;

    internal Lifecycle Lifecycle { get; }

    internal RoutineRunner Routines { get; }

    internal TimedCallQueue TimedCalls { get; }

    /// <summary>The <see cref="FramePhase.Telemetry"/> phase: the telemetry sink attached to this host hands its rows over here.</summary>
    internal Action? TelemetryPhase { get; set; }

    /// <summary>The <see cref="FramePhase.Analytics"/> phase: the analytics service of this host delivers its due notices here.</summary>
    internal Action? AnalyticsPhase { get; set; }

    /// <summary>The <see cref="FramePhase.StallWatchdog"/> phase: the stall supervisor's heartbeat, once one is made.</summary>
    internal Action? StallWatchdogPhase { get; set; }

    public void RequestQuit() => QuitRequested = true;

    /// <summary>Raised by <see cref="Shutdown"/> before the preferences are saved, so services can write what they hold.</summary>
    public event Action? ShuttingDown;

    /// <summary>Swaps in <paramref name="store"/> (usually one opened on a file); the host owns it from now on.</summary>
    public void UsePreferences(PreferenceStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        if (ReferenceEquals(store, Preferences)) return;
        Preferences.Dispose();
        Preferences = store;
    }

    /// <summary>The window lost focus: the player may not come back, so what is pending becomes durable now.</summary>
    public void NotifyFocusLost()
    {
        Preferences.Save();
        FocusChanged?.Invoke(false);
    }

    /// <summary>The window has focus again after <see cref="NotifyFocusLost"/>.</summary>
    public void NotifyFocusRegained() => FocusChanged?.Invoke(true);

    /// <summary>Raised on the main thread with true when the app comes back to the player, false when it leaves.</summary>
    public event Action<bool>? FocusChanged;

    /// <summary>The app is closing: lets services finish, destroys every object, saves the preferences and closes the store. Runs once.</summary>
    public void Shutdown()
    {
        if (shutDown) return;
        shutDown = true;
        using var scope = Enter();
        try
        {
            ShuttingDown?.Invoke();
        }
        catch (Exception e) when (!RethrowExceptions)
        {
            Log.Error($"Shutdown: {e}");
        }

        // Closing the app ends every object, survivors included, so their OnDestroy runs as on a real exit.
        try
        {
            foreach (var root in roots.ToArray()) Lifecycle.DestroyNow(root);
            Lifecycle.FlushDestroyed();
        }
        catch (Exception e) when (!RethrowExceptions)
        {
            Log.Error($"Shutdown: {e}");
        }

        Preferences.SaveBeforeClose();
        Preferences.Dispose();
        // A host made and ended inside another's run (a test's helper host) hands the flow back to that one.
        if (MadeLast.Value == this) MadeLast.Value = madeBefore is { shutDown: false } ? madeBefore : null;
    }

    /// <summary>Runs one frame: every <see cref="FramePhase"/>, in order, each timed when <see cref="FrameTimings"/> is on.</summary>
    public void RunFrame()
    {
        using var scope = Enter();
        var phases = FrameTimings;
        phases.Begin(FramePhase.Input);
        Time.BeginFrame();
        Audio.Advance();
        InputSource?.Sample(Input);
        Ui.ProcessPointer();

        phases.Next(FramePhase.Start);
        Lifecycle.RunStarts();

        phases.Next(FramePhase.FixedSteps);
        RunPhysicsSteps();

        phases.Next(FramePhase.Update);
        Lifecycle.RunStarts();
        Lifecycle.UpdateAll();

        phases.Next(FramePhase.TimedCalls);
        TimedCalls.RunDue();

        phases.Next(FramePhase.Routines);
        Routines.ResumeFrame();

        phases.Next(FramePhase.Animators);
        animators.Step();

        phases.Next(FramePhase.ControlScheme);
        controlScheme.Evaluate();

        phases.Next(FramePhase.LateUpdate);
        Lifecycle.LateUpdateAll();

        phases.Next(FramePhase.Tweens);
        Tweens.Update();

        phases.Next(FramePhase.Telemetry);
        TelemetryPhase?.Invoke();

        phases.Next(FramePhase.Analytics);
        AnalyticsPhase?.Invoke();

        phases.Next(FramePhase.StallWatchdog);
        StallWatchdogPhase?.Invoke();

        phases.Next(FramePhase.Preferences);
        Preferences.RetryIfDue(Time.RealTime);

        phases.Next(FramePhase.Render);
        Render?.Invoke(this);

        phases.Next(FramePhase.EndOfFrame);
        QueueDelayedDestroys();
        Lifecycle.FlushDestroyed();
        Scenes.ApplyPending();
        Lifecycle.FlushDestroyed();
        Input.EndFrame();
        phases.End();
    }

    /// <summary>Creates a root object in the current scene.</summary>
    public SceneObject CreateObject(string name) => new(this, name);

    /// <summary>
    /// Makes a fresh copy of <paramref name="template"/>: the recipe builds the tree, the copy is placed at the
    /// world pose, then Awake and OnEnable run for its components.
    /// </summary>
    public SceneObject Instantiate(Prefab template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        SceneObject root = null!;
        Build(() =>
        {
            root = new SceneObject(this, template.Name);
            if (parent is not null) root.Transform.SetParent(parent, worldPositionStays: false);
            root.Transform.SetPositionAndRotation(position, rotation);
            template.Build(root);
        });
        return root;
    }

    /// <summary>Runs <paramref name="build"/> with Awake and OnEnable of new components held back until it returns.</summary>
    public void Build(Action build)
    {
        using var scope = Enter();
        Lifecycle.BeginBatch();
        try
        {
            build();
        }
        finally
        {
            Lifecycle.EndBatch();
        }
    }

    /// <summary>Destroys an object and its children at the end of the frame, or after <paramref name="delay"/> seconds of game time.</summary>
    public void Destroy(SceneObject target, double delay = 0)
    {
        if (delay <= 0)
        {
            Lifecycle.QueueDestroy(target);
            return;
        }

        delayedDestroys.Add((target, Time.Time + delay));
    }

    /// <summary>Destroys a component at the end of the frame.</summary>
    public void Destroy(Behaviour component) => Lifecycle.QueueDestroy(component);

    /// <summary>The first active object named <paramref name="name"/>, searching roots in order, depth first.</summary>
    public SceneObject? Find(string name) => AllObjects(includeInactive: false).FirstOrDefault(o => o.Name == name);

    /// <summary>The first active object tagged <paramref name="tag"/>.</summary>
    public SceneObject? FindWithTag(string tag) => AllObjects(includeInactive: false).FirstOrDefault(o => o.Tag == tag);

    public List<SceneObject> FindAllWithTag(string tag) => AllObjects(includeInactive: false).Where(o => o.Tag == tag).ToList();

    /// <summary>The first component of type <typeparamref name="T"/> on an active object (any object when asked).</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class =>
        Lifecycle.All<T>(includeInactive).FirstOrDefault();

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class =>
        Lifecycle.All<T>(includeInactive).ToList();

    /// <summary>Every object of the scene, depth first in root order.</summary>
    public IEnumerable<SceneObject> AllObjects(bool includeInactive = true)
    {
        var stack = new Stack<Transform>();
        for (var i = roots.Count - 1; i >= 0; i--) stack.Push(roots[i].Transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            if (!includeInactive && !t.SceneObject.ActiveInHierarchy) continue;
            yield return t.SceneObject;
            for (var i = t.ChildCount - 1; i >= 0; i--) stack.Push(t.GetChild(i));
        }
    }

    /// <summary>Makes this the running host on this thread until the scope is disposed (see <see cref="Current"/>).</summary>
    internal RunningScope Enter()
    {
        var previous = running;
        running = this;
        return new RunningScope(previous);
    }

    /// <summary>Runs a component callback; an exception is logged with where it came from, or rethrown in tests.</summary>
    internal void Guard(Behaviour source, Action call, Action? onFailure = null)
    {
        try
        {
            call();
        }
        catch (Exception e) when (!RethrowExceptions)
        {
            onFailure?.Invoke();
            LogFailure(source, e);
        }
    }

    /// <summary>As <see cref="Guard(Behaviour, Action, Action?)"/> for the per-frame callbacks: a static delegate, so no allocation per call.</summary>
    internal void Guard(Behaviour source, Action<Behaviour> call)
    {
        try
        {
            call(source);
        }
        catch (Exception e) when (!RethrowExceptions)
        {
            LogFailure(source, e);
        }
    }

    internal void LogFailure(Behaviour source, Exception e)
    {
        var where = source.IsDestroyed ? source.GetType().Name : $"{source.SceneObject.Name}.{source.GetType().Name}";
        Log.Error($"{where}: {e}");
    }

    internal void AddRoot(SceneObject obj)
    {
        if (!roots.Contains(obj)) roots.Add(obj);
    }

    internal void RemoveRoot(SceneObject obj) => roots.Remove(obj);

    internal int RootIndexOf(SceneObject obj) => roots.IndexOf(obj);

    internal void UnloadScene()
    {
        foreach (var root in roots.ToArray())
        {
            if (!root.SurvivesSceneLoads) Lifecycle.DestroyNow(root);
        }

        Lifecycle.FlushDestroyed();
        // Between two scenes: the old one's bodies leave the physics world, the on-screen controls are let go.
        Physics.OnSceneUnloaded();
        controlScheme.ReleaseOnScreen();
    }

    private void QueueDelayedDestroys()
    {
        // A loop rather than RemoveAll, whose predicate would capture the host and allocate every frame.
        var write = 0;
        for (var read = 0; read < delayedDestroys.Count; read++)
        {
            var d = delayedDestroys[read];
            if (d.Target.IsDestroyed) continue;
            if (d.DueAt > Time.Time + 1e-9)
            {
                delayedDestroys[write++] = d;
                continue;
            }

            Lifecycle.QueueDestroy(d.Target);
        }

        delayedDestroys.RemoveRange(write, delayedDestroys.Count - write);
    }

    private void RunPhysicsSteps()
    {
        fixedAccumulator += Time.FrameDelta;
        // The epsilon keeps float rounding from turning one step per 1/60 s frame into none or two.
        while (fixedAccumulator >= GameClock.FixedStep - 1e-6)
        {
            fixedAccumulator -= GameClock.FixedStep;
            Time.InFixedStep = true;
            Time.FixedStepCount++;
            try
            {
                Lifecycle.FixedUpdateAll();
                Routines.ResumePhysics();
                Physics.Step(GameClock.FixedStep);
            }
            finally
            {
                Time.FixedTime += GameClock.FixedStep;
                Time.InFixedStep = false;
            }
        }

        if (fixedAccumulator < 0) fixedAccumulator = 0;
    }

    /// <summary>Puts back the host that was running before <see cref="Enter"/>.</summary>
    internal readonly struct RunningScope(GameHost? previous) : IDisposable
    {
        public void Dispose() => running = previous;
    }
}
