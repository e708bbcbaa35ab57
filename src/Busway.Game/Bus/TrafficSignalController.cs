using System.Globalization;
using Busway.Platform.Physics;
using Busway.Platform.Rendering;
using Busway.Platform.Scene;
using Busway.Platform.Time;

namespace Busway.Game.Bus;

/// <summary>
/// One traffic light: two heads that always show the same lamp, a countdown beside each, and a trigger volume
/// across the lanes it watches. It cycles for ever from its first start, red 15 s (counted down), yellow 1 s,
/// green 15 s (counted down), dark 1 s. The player's bus driving forward into the volume while the red lamp is lit
/// fires <see cref="failedAction"/>; every other crossing is only logged. The object's forward is the direction of
/// travel it watches.
/// </summary>
public sealed class TrafficSignalController : Behaviour
{
    public const float RedSeconds = 15, YellowSeconds = 1, GreenSeconds = 15, DarkSeconds = 1;

    /// <summary>One whole cycle, seconds.</summary>
    public const float CycleSeconds = RedSeconds + YellowSeconds + GreenSeconds + DarkSeconds;

    // cos 60°: the bus must move within 60° of where it faces and of where the signal faces.
    private const float ForwardCosine = 0.5f;
    private const float StandingSpeed = 0.00001f;

    public enum SignalState
    {
        Red = 0,
        Yellow = 1,
        Green = 2,
    }

    public SignalState currentSignal;
    public SceneObject? redLightObj, redLightObj2;
    public SceneObject? yellowLightObj, yellowLightObj2;
    public SceneObject? greenLightObj, greenLightObj2;
    public string playerTag = "Player";
    public SegmentDisplay? timerText, timerText2;
    public SceneEvent failedAction = new();

    private static readonly Rgba RedDigits = new(255, 64, 48);
    private static readonly Rgba GreenDigits = new(60, 255, 120);

    private float phase;
    private double phaseEndsAt;
    private double beat;
    private bool cycling;
    private double? firstStart;
    private Routine? cycle;

    /// <summary>
    /// Seconds into the cycle at which this light starts (0 starts on red, 15 on yellow, 16 on green, 31 dark), so
    /// that neighbouring junctions do not turn together; set before the light first starts.
    /// </summary>
    public float Phase
    {
        get => phase;
        set => phase = value >= 0 && value < CycleSeconds
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, $"A signal's phase must be at least 0 and below {CycleSeconds} seconds.");
    }

    /// <summary>Game seconds until the lamps change next (0 before the cycle starts).</summary>
    public float SecondsLeft => cycling ? (float)Math.Max(0, phaseEndsAt - Time.Time) : 0;

    /// <summary>True while the cycle is in its dark second: <see cref="currentSignal"/> reads Red but no lamp is lit.</summary>
    public bool IsDark => currentSignal == SignalState.Red && !Lit(redLightObj);

    /// <summary>Shows <paramref name="state"/>'s lamp on both heads and hides the other two.</summary>
    public void SetSignal(SignalState state)
    {
        currentSignal = state;
        // The countdown boards count in the colour of the lamp they count down.
        var digits = state == SignalState.Green ? GreenDigits : RedDigits;
        if (timerText is not null) timerText.Color = digits;
        if (timerText2 is not null) timerText2.Color = digits;
        Show(state == SignalState.Red, redLightObj, redLightObj2);
        Show(state == SignalState.Yellow, yellowLightObj, yellowLightObj2);
        Show(state == SignalState.Green, greenLightObj, greenLightObj2);
    }

    /// <summary>Hides all six lamps; the state reads Red.</summary>
    public void TurnOffAllLights()
    {
        currentSignal = SignalState.Red;
        Show(false, redLightObj, redLightObj2);
        Show(false, yellowLightObj, yellowLightObj2);
        Show(false, greenLightObj, greenLightObj2);
    }

    /// <summary>
    /// Counts <paramref name="duration"/> seconds down on both texts, showing the whole seconds left (rounded up)
    /// and changing on each whole second, then empties them. A whole duration shows each number for 1 s.
    /// </summary>
    public IEnumerator<object?> Countdown(float duration)
    {
        if (!cycling) beat = Time.Time;
        var remaining = duration;
        while (remaining > 0)
        {
            var shown = MathF.Ceiling(remaining);
            WriteTexts(((int)shown).ToString(CultureInfo.InvariantCulture));
            // A light started part-way into a phase shows its first number for the part left of that second.
            var step = remaining - (shown - 1);
            yield return Beat(step);
            remaining -= step;
        }

        WriteTexts("");
    }

    /// <summary>The endless cycle: red, yellow, green, dark, from <see cref="Phase"/> seconds in on the first turn.</summary>
    public IEnumerator<object?> TrafficCycle() => Cycle(phase);

    private IEnumerator<object?> Cycle(float skip)
    {
        beat = Time.Time;
        cycling = true;
        while (true)
        {
            if (skip < RedSeconds)
            {
                SetSignal(SignalState.Red);
                Until(RedSeconds - skip);
                yield return Countdown(RedSeconds - skip);
            }

            skip = Math.Max(0, skip - RedSeconds);
            if (skip < YellowSeconds)
            {
                SetSignal(SignalState.Yellow);
                Until(YellowSeconds - skip);
                yield return Beat(YellowSeconds - skip);
            }

            skip = Math.Max(0, skip - YellowSeconds);
            if (skip < GreenSeconds)
            {
                WriteTexts("");
                SetSignal(SignalState.Green);
                Until(GreenSeconds - skip);
                yield return Countdown(GreenSeconds - skip);
            }

            skip = Math.Max(0, skip - GreenSeconds);
            TurnOffAllLights();
            WriteTexts("");
            Until(DarkSeconds - skip);
            yield return Beat(DarkSeconds - skip);
            skip = 0;
        }
    }

    protected override void Start()
    {
        firstStart = Time.Time;
        cycle = StartRoutine(TrafficCycle());
    }

    // A light switched off stops its routine with it (an open-world route's level is switched off and on); switched
    // on again it goes on where its cycle would stand had it never stopped, so it still keeps time with its phase.
    protected override void OnEnable()
    {
        if (firstStart is not { } started || cycle is { IsRunning: true }) return;
        var into = (float)((phase + (Time.Time - started)) % CycleSeconds);
        cycle = StartRoutine(Cycle(Math.Clamp(into, 0, CycleSeconds - 0.001f)));
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var root = other.Transform.Root.SceneObject;
        if (root.Tag != playerTag || root.GetComponent<RigidBody>() is not { } body) return;

        var velocity = body.Velocity;
        var speed = velocity.Length();
        var direction = speed > StandingSpeed ? velocity / speed : System.Numerics.Vector3.Zero;
        if (System.Numerics.Vector3.Dot(direction, root.Transform.Forward) <= ForwardCosine
            || System.Numerics.Vector3.Dot(direction, Transform.Forward) <= ForwardCosine)
        {
            Log.Debug("Ignored: Player not moving forward through signal.");
            return;
        }

        if (currentSignal == SignalState.Red && Lit(redLightObj))
        {
            Log.Debug("Failed: Crossed on Red!");
            failedAction.Invoke();
            return;
        }

        Log.Debug("OK: Crossed on " + currentSignal);
    }

    private void Until(float seconds) => phaseEndsAt = beat + seconds;

    // Each wait ends on the light's own beat rather than a whole wait after a late frame, so the lamps keep time
    // with the clock over a long level and neighbouring lights keep their offsets.
    private Wait Beat(float seconds)
    {
        beat += seconds;
        return Wait.Game(Math.Max(0, beat - Time.Time));
    }

    private void WriteTexts(string text)
    {
        if (timerText is not null) timerText.Text = text;
        if (timerText2 is not null) timerText2.Text = text;
    }

    private static bool Lit(SceneObject? lamp) => lamp is { ActiveInHierarchy: true };

    private static void Show(bool on, SceneObject? first, SceneObject? second)
    {
        first?.SetActive(on);
        second?.SetActive(on);
    }
}
