using System.Numerics;
using Busway.Platform.Scene;

namespace Busway.Platform.Animation;

/// <summary>
/// Named states with transitions between them, driven by <see cref="Play"/>, triggers and bool/float parameters.
/// Each frame, after Update and before LateUpdate, an enabled animator advances its state's time by the frame's
/// game time (real time with <see cref="UseUnscaledTime"/>) times <see cref="Speed"/>, takes the transitions
/// whose conditions hold and, with <see cref="IKPass"/> on, calls <c>OnAnimatorIK(0)</c> of the behaviours on
/// its object, which place limbs with <see cref="SetIKPosition"/> and friends. States are data of the scene,
/// added by its builder with <see cref="AddState"/>; the renderer turns them into motion.
/// </summary>
public sealed class Animator : Behaviour
{
    private const int MaxTransitionsPerStep = 8;
    private readonly Dictionary<string, AnimatorState> states = new(StringComparer.Ordinal);
    private readonly List<AnimatorTransition> transitions = [];
    private readonly Dictionary<string, bool> triggers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> bools = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly IKGoalPose[] goals = new IKGoalPose[4];
    private AnimatorState? current;
    private float speed = 1f;

    public Animator()
    {
        for (var i = 0; i < goals.Length; i++) goals[i] = new IKGoalPose(Vector3.Zero, Quaternion.Identity, 0, 0);
    }

    /// <summary>The state entered when the animator is first enabled without a state; the first added unless set.</summary>
    public string? DefaultState { get; set; }

    /// <summary>The state playing now, or null before any state was entered.</summary>
    public string? CurrentState => current?.Name;

    /// <summary>The state playing now with its length and looping, or null.</summary>
    public AnimatorState? CurrentStateInfo => current;

    /// <summary>Seconds of animator time since the current state was entered (grows past the length).</summary>
    public float TimeInState { get; private set; }

    /// <summary><see cref="TimeInState"/> over the state's length: 1 at the end of one play, 2.5 halfway through the third loop.</summary>
    public float NormalizedTime => current is null ? 0f : TimeInState / current.Length;

    /// <summary>Where the current clip is, from 0 to 1: wraps for a looping state, stays at 1 at the end of one that does not loop.</summary>
    public float Phase
    {
        get
        {
            if (current is null) return 0f;
            var n = NormalizedTime;
            return current.Loop ? n - MathF.Floor(n) : Math.Min(n, 1f);
        }
    }

    /// <summary>True when the current state does not loop and has reached its end.</summary>
    public bool IsFinished => current is { Loop: false } && NormalizedTime >= 1f;

    /// <summary>Multiplier of the animator's time; 0 holds the pose. Negative values are taken as 0. Applies from the next step.</summary>
    public float Speed
    {
        get => speed;
        set => speed = float.IsFinite(value) ? Math.Max(0f, value) : 1f;
    }

    /// <summary>When true the animator advances on real time and goes on while the game is paused.</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>When true each step ends with the inverse-kinematics pass (<c>OnAnimatorIK(0)</c> on this object's behaviours).</summary>
    public bool IKPass { get; set; }

    /// <summary>Where the head should look after the pass, and how much (0..1).</summary>
    public Vector3 LookAtPosition { get; private set; }

    public float LookAtWeight { get; private set; }

    /// <summary>Counts the states entered so far; the renderer can notice a state played again from its start.</summary>
    public int StateEntries { get; private set; }

    public IReadOnlyCollection<AnimatorState> States => states.Values;

    public IReadOnlyList<AnimatorTransition> Transitions => transitions;

    /// <summary>
    /// Adds a state of <paramref name="length"/> seconds (at least 0.001) that loops or holds its end. The first
    /// state added is the default unless <see cref="DefaultState"/> says otherwise. Returns the animator, for chaining.
    /// </summary>
    public Animator AddState(string name, float length = 1f, bool loop = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (states.ContainsKey(name)) throw new ArgumentException($"Animator on '{ObjectName}' already has a state \"{name}\".", nameof(name));
        states[name] = new AnimatorState(name, float.IsFinite(length) ? Math.Max(0.001f, length) : 1f, loop);
        DefaultState ??= name;
        return this;
    }

    public bool HasState(string name) => states.ContainsKey(name);

    /// <summary>Adds a transition from <paramref name="from"/> to <paramref name="to"/>; configure it on the result.</summary>
    public AnimatorTransition AddTransition(string from, string to)
    {
        RequireState(from);
        RequireState(to);
        var t = new AnimatorTransition(this, from, to);
        transitions.Add(t);
        return t;
    }

    /// <summary>Adds a transition to <paramref name="to"/> from whatever state plays; checked before the current state's own.</summary>
    public AnimatorTransition AddAnyStateTransition(string to)
    {
        RequireState(to);
        var t = new AnimatorTransition(this, null, to);
        transitions.Add(t);
        return t;
    }

    /// <summary>Declares a trigger that no transition names yet, so that setting it is not reported as a mistake.</summary>
    public void AddTrigger(string name) => DeclareTrigger(name);

    public void AddBool(string name, bool value = false) => bools.TryAdd(name, value);

    public void AddFloat(string name, float value = 0f) => floats.TryAdd(name, value);

    /// <summary>
    /// Enters <paramref name="state"/> at once, from <paramref name="normalizedTime"/> (0 = its start), also when it
    /// is already playing, also while the animator is switched off (it resumes there when switched on). An unknown
    /// state leaves the current one and logs a warning.
    /// </summary>
    public void Play(string state, float normalizedTime = 0f)
    {
        if (!states.TryGetValue(state, out var s))
        {
            Log.Warning($"Animator on '{ObjectName}' has no state \"{state}\"; it stays in {CurrentState ?? "no state"}.");
            return;
        }

        Enter(s, float.IsFinite(normalizedTime) ? Math.Max(0f, normalizedTime) * s.Length : 0f);
    }

    public bool IsInState(string name) => current is not null && current.Name == name;

    /// <summary>Sets a trigger; it stays set until a transition uses it up or <see cref="ResetTrigger"/> clears it.</summary>
    public void SetTrigger(string name)
    {
        if (!triggers.ContainsKey(name))
        {
            Log.Warning($"Animator on '{ObjectName}' has no trigger \"{name}\".");
            return;
        }

        triggers[name] = true;
    }

    public void ResetTrigger(string name)
    {
        if (triggers.ContainsKey(name)) triggers[name] = false;
    }

    public bool IsTriggerSet(string name) => triggers.TryGetValue(name, out var set) && set;

    public void SetBool(string name, bool value)
    {
        if (!bools.ContainsKey(name))
        {
            Log.Warning($"Animator on '{ObjectName}' has no bool \"{name}\".");
            return;
        }

        bools[name] = value;
    }

    public bool GetBool(string name) => bools.TryGetValue(name, out var v) && v;

    public void SetFloat(string name, float value)
    {
        if (!floats.ContainsKey(name))
        {
            Log.Warning($"Animator on '{ObjectName}' has no float \"{name}\".");
            return;
        }

        floats[name] = value;
    }

    public float GetFloat(string name) => floats.TryGetValue(name, out var v) ? v : 0f;

    /// <summary>Sets where a limb should reach, in world space. Goals are cleared to weight 0 at the start of each pass.</summary>
    public void SetIKPosition(IKGoal goal, Vector3 position) => goals[(int)goal] = goals[(int)goal] with { Position = position };

    public void SetIKRotation(IKGoal goal, Quaternion rotation) => goals[(int)goal] = goals[(int)goal] with { Rotation = rotation };

    /// <summary>How much the goal's position overrides the animation, 0..1.</summary>
    public void SetIKPositionWeight(IKGoal goal, float weight) =>
        goals[(int)goal] = goals[(int)goal] with { PositionWeight = Weight(weight) };

    public void SetIKRotationWeight(IKGoal goal, float weight) =>
        goals[(int)goal] = goals[(int)goal] with { RotationWeight = Weight(weight) };

    public void SetLookAtPosition(Vector3 position) => LookAtPosition = position;

    public void SetLookAtWeight(float weight) => LookAtWeight = Weight(weight);

    /// <summary>The goal as the last pass left it (weight 0: the limb follows the animation).</summary>
    public IKGoalPose GetIKGoal(IKGoal goal) => goals[(int)goal];

    public Vector3 GetIKPosition(IKGoal goal) => goals[(int)goal].Position;

    public Quaternion GetIKRotation(IKGoal goal) => goals[(int)goal].Rotation;

    internal void DeclareTrigger(string name) => triggers.TryAdd(name, false);

    internal void DeclareBool(string name) => bools.TryAdd(name, false);

    internal void DeclareFloat(string name) => floats.TryAdd(name, 0f);

    /// <summary>One step: time moves on, then the transitions whose conditions hold are taken.</summary>
    internal void Advance()
    {
        if (current is null) return;
        var dt = (UseUnscaledTime ? Time.UnscaledDeltaTime : Time.FrameDelta) * speed;
        var before = NormalizedTime;
        TimeInState += dt;
        for (var i = 0; i < MaxTransitionsPerStep; i++)
        {
            var t = FindTransition(before, NormalizedTime);
            if (t is null) return;
            foreach (var trigger in t.Triggers) triggers[trigger] = false;
            Enter(states[t.To], 0f);
            before = 0f;
        }
    }

    internal void RunIKPass()
    {
        for (var i = 0; i < goals.Length; i++) goals[i] = goals[i] with { PositionWeight = 0, RotationWeight = 0 };
        LookAtWeight = 0;
        var components = SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is { IsLive: true, IsStarted: true }) Host.Guard(c, static b => b.CallOnAnimatorIK(0));
        }
    }

    protected override void OnEnable()
    {
        if (current is null && DefaultState is not null && states.TryGetValue(DefaultState, out var s)) Enter(s, 0f);
        Host.Services.Get<Animators>().Add(this);
    }

    protected override void OnDisable() => Host.Services.Get<Animators>().Remove(this);

    private AnimatorTransition? FindTransition(float before, float now)
    {
        // Any-state transitions first, then the current state's, each in the order they were added.
        for (var pass = 0; pass < 2; pass++)
        {
            foreach (var t in transitions)
            {
                var fromAny = t.From is null;
                if (fromAny != (pass == 0)) continue;
                if (!fromAny && t.From != current!.Name) continue;
                // A conditionless any-state transition into the playing state would restart it every step.
                if (fromAny && t.To == current!.Name && t.Triggers.Count == 0) continue;
                if (t.ExitTime is { } exit && !ExitReached(exit, before, now)) continue;
                if (!t.HasConditions && t.ExitTime is null) continue;
                if (t.ConditionsHold(this)) return t;
            }
        }

        return null;
    }

    private bool ExitReached(float exit, float before, float now)
    {
        if (!current!.Loop) return now >= exit;
        // In a loop the exit point comes round once per play (exit, exit + 1, ...); it counts in the step that passes it.
        return now >= exit && MathF.Floor(now - exit) > MathF.Floor(before - exit);
    }

    private void Enter(AnimatorState state, float time)
    {
        current = state;
        TimeInState = time;
        StateEntries++;
    }

    private void RequireState(string name)
    {
        if (!states.ContainsKey(name)) throw new ArgumentException($"Animator on '{ObjectName}' has no state \"{name}\"; add it first.", nameof(name));
    }

    private string ObjectName => SceneObjectOrNull?.Name ?? "(unattached)";

    private SceneObject? SceneObjectOrNull
    {
        get
        {
            try
            {
                return SceneObject;
            }
            catch (InvalidOperationException)
            {
                return null;
            }
        }
    }

    private static float Weight(float w) => float.IsFinite(w) ? Math.Clamp(w, 0f, 1f) : 0f;
}
