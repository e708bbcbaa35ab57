using Busway.Platform.Scene;

namespace Busway.Platform.Tweening;

/// <summary>
/// A value animated from a start to an end over a duration, made by <see cref="TweenRunner"/> and set up with
/// the fluent methods: <c>host.Tweens.To(0f, 1f, 0.5f, v => image.FillAmount = v).SetEase(Ease.Linear)</c>.
/// The runner advances it once per frame after LateUpdate. The frame it is made in counts as its time 0 (the
/// start value is applied then, after any delay); the end value is applied exactly when it completes.
/// </summary>
public sealed class Tween
{
    private const double CompletionEpsilon = 1e-6;

    private readonly Action<float>? floatSetter;
    private readonly Action<int>? intSetter;
    private readonly Func<float>? floatGetter;
    private readonly Func<int>? intGetter;
    private readonly long createdFrame;
    private double from;
    private double to;
    private double delayLeft;
    private bool started;
    private bool hasLastInt;
    private int lastInt;
    private Action? onUpdate;
    private Action? onComplete;
    private SceneObject? linkedObject;
    private Behaviour? linkedBehaviour;

    private Tween(float duration, long createdFrame)
    {
        if (!(duration >= 0f) || float.IsInfinity(duration)) throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween lasts a finite number of seconds, 0 or more.");
        Duration = duration;
        this.createdFrame = createdFrame;
    }

    internal Tween(double from, double to, float duration, Action<float> setter, Func<float>? getter, long createdFrame)
        : this(duration, createdFrame)
    {
        ArgumentNullException.ThrowIfNull(setter);
        this.from = from;
        this.to = to;
        floatSetter = setter;
        floatGetter = getter;
    }

    internal Tween(double from, double to, float duration, Action<int> setter, Func<int>? getter, long createdFrame)
        : this(duration, createdFrame)
    {
        ArgumentNullException.ThrowIfNull(setter);
        this.from = from;
        this.to = to;
        intSetter = setter;
        intGetter = getter;
    }

    /// <summary>Seconds from start to end, not counting the delay.</summary>
    public float Duration { get; }

    /// <summary>Seconds waited before the tween starts.</summary>
    public float Delay { get; private set; }

    public Ease Ease { get; private set; } = Ease.OutQuad;

    /// <summary>True when the tween runs on real time (on through time scale 0); false for game time.</summary>
    public bool IsRealTime { get; private set; }

    /// <summary>Seconds run since the start (after the delay), up to <see cref="Duration"/>.</summary>
    public double Elapsed { get; private set; }

    /// <summary>True until the tween completes or is killed.</summary>
    public bool IsActive { get; private set; } = true;

    /// <summary>True once the tween reached its end value (ran out, or was killed with completion).</summary>
    public bool IsComplete { get; private set; }

    /// <summary>The easing curve (default <see cref="Ease.OutQuad"/>). Applies from the next update.</summary>
    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>Waits <paramref name="seconds"/> (on the tween's clock) before starting; only before the tween has started.</summary>
    public Tween SetDelay(float seconds)
    {
        if (!(seconds >= 0f) || float.IsInfinity(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A delay is a finite number of seconds, 0 or more.");
        if (started) return this;
        Delay = seconds;
        delayLeft = seconds;
        return this;
    }

    /// <summary>Runs the tween on real time (true) so it moves at time scale 0, or on game time (false, the default).</summary>
    public Tween SetRealTime(bool realTime = true)
    {
        IsRealTime = realTime;
        return this;
    }

    /// <summary>Kills the tween, without completing it, once <paramref name="link"/> is destroyed.</summary>
    public Tween SetLink(SceneObject link)
    {
        ArgumentNullException.ThrowIfNull(link);
        linkedObject = link;
        return this;
    }

    /// <summary>Kills the tween, without completing it, once <paramref name="link"/> (or its object) is destroyed.</summary>
    public Tween SetLink(Behaviour link)
    {
        ArgumentNullException.ThrowIfNull(link);
        linkedBehaviour = link;
        return this;
    }

    /// <summary>Called after each new value is applied (every frame the tween moves, and at its end). Replaces an earlier one.</summary>
    public Tween OnUpdate(Action action)
    {
        onUpdate = action;
        return this;
    }

    /// <summary>Called once when the tween completes, after the end value was applied. Replaces an earlier one.</summary>
    public Tween OnComplete(Action action)
    {
        onComplete = action;
        return this;
    }

    /// <summary>
    /// Stops the tween now. Without <paramref name="complete"/> the value stays where it is and the completion
    /// callback is not called; with it the end value is applied and the completion callback runs. A tween that
    /// is no longer active is left alone.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete) Finish();
        else IsActive = false;
    }

    /// <summary>Jumps to the end value and completes: <c>Kill(complete: true)</c>.</summary>
    public void Complete() => Kill(complete: true);

    /// <summary>True when the tween is linked to <paramref name="obj"/> or to a component on it.</summary>
    internal bool IsLinkedTo(SceneObject obj) => linkedObject == obj || linkedBehaviour?.SceneObject == obj;

    internal void Advance(float gameDelta, float realDelta, long frame)
    {
        if (!IsActive) return;
        if (linkedObject is { IsDestroyed: true } || linkedBehaviour is { IsDestroyed: true })
        {
            IsActive = false;
            return;
        }

        // The frame the tween was made in is its time 0; it moves from the next frame on.
        double dt = frame == createdFrame ? 0f : IsRealTime ? realDelta : gameDelta;
        if (delayLeft > 0)
        {
            if (dt < delayLeft)
            {
                delayLeft -= dt;
                return;
            }

            dt -= delayLeft;
            delayLeft = 0;
        }

        if (!started)
        {
            started = true;
            if (floatGetter is not null) from = floatGetter();
            else if (intGetter is not null) from = intGetter();
        }
        else if (dt <= 0)
        {
            return; // standing still (time scale 0): nothing changes
        }

        Elapsed += dt;
        if (Elapsed >= Duration - CompletionEpsilon)
        {
            Finish();
            return;
        }

        Apply(from + ((to - from) * Easing.Evaluate(Ease, (float)(Elapsed / Duration))));
        onUpdate?.Invoke();
    }

    private void Finish()
    {
        Elapsed = Duration;
        IsActive = false;
        IsComplete = true;
        Apply(to);
        onUpdate?.Invoke();
        onComplete?.Invoke();
    }

    private void Apply(double value)
    {
        if (floatSetter is not null)
        {
            floatSetter((float)value);
            return;
        }

        // Counters show whole numbers: rounded to the nearest, halves to even, written only when they change.
        var whole = (int)Math.Round(value);
        if (hasLastInt && whole == lastInt) return;
        hasLastInt = true;
        lastInt = whole;
        intSetter!(whole);
    }
}
