/*
 * Checks a traffic light's cycle, its countdown boards and its judgement of crossing buses on a
 * simulated clock. Build makes a light, counts its failedAction calls in failures and notes the
 * start time; RunTo moves to a moment measured from that start, so Build comes first and the
 * moments within a test must rise. The crossing tests make a bus with Bus, mostly send it over the
 * line with Cross, and read the verdict from the log and from failures.
 */
using System.Numerics;
using Busway.Game.Bus;
using Busway.Game.Content;
using Busway.Game.Content.Scenes;
using Busway.Platform.Physics;
using Busway.Platform.Scene;

namespace Busway.Game.Tests.Bus;

/// <summary>A traffic light as the level builder makes it, standing alone at the origin and watching +Z.</summary>
public sealed class TrafficSignalControllerTests : GameTest
{
    private const string Ignored = "Ignored: Player not moving forward through signal.";
    private const string FailedOnRed = "Failed: Crossed on Red!";

    private int failures;
    private double started;

    private TrafficSignalController Build(float phase = 0, int lanes = 1)
    {
        var root = Host.CreateObject("Signals");
        var signal = SignalBuilder.BuildSignal(root, "Signal", new LevelSignal(new LevelPlace(Vector3.Zero, 0, null), phase, lanes));
        signal.failedAction.AddPersistentListener(() => failures++);
        Host.Step();
        started = Host.Time.Time;
        return signal;
    }

    /// <summary>
    /// Takes a moment counted from Build, not a duration: RunTo(5) followed by RunTo(20.5) passes
    /// 15.5 s in between.
    /// </summary>
    private void RunTo(double secondsAfterStart) => Host.RunUntil(() => Host.Time.Time >= started + secondsAfterStart, secondsAfterStart + 1);

    // Seconds after the start → what both heads and both boards show: the lit lamp ("" for none) and the text.
    public static TheoryData<double, TrafficSignalController.SignalState, string, string> Cycle() => new()
    {
        { 0.2, TrafficSignalController.SignalState.Red, "Red", "15" },
        { 0.9, TrafficSignalController.SignalState.Red, "Red", "15" },
        { 1.1, TrafficSignalController.SignalState.Red, "Red", "14" },
        { 14.5, TrafficSignalController.SignalState.Red, "Red", "1" },
        { 15.5, TrafficSignalController.SignalState.Yellow, "Yellow", "" },
        { 16.2, TrafficSignalController.SignalState.Green, "Green", "15" },
        { 23.5, TrafficSignalController.SignalState.Green, "Green", "8" },
        { 30.9, TrafficSignalController.SignalState.Green, "Green", "1" },
        { 31.5, TrafficSignalController.SignalState.Red, "", "" },
        { 32.2, TrafficSignalController.SignalState.Red, "Red", "15" },
        { 46.9, TrafficSignalController.SignalState.Red, "Red", "1" },
        { 47.5, TrafficSignalController.SignalState.Yellow, "Yellow", "" },
        { 48.5, TrafficSignalController.SignalState.Green, "Green", "15" },
        { 62.9, TrafficSignalController.SignalState.Green, "Green", "1" },
        { 63.5, TrafficSignalController.SignalState.Red, "", "" },
    };

    /// <summary>
    /// The board shows the seconds left, rounded up: red ends at 15, so 0.9 leaves 14.1 and reads
    /// 15, while 1.1 leaves 13.9 and reads 14. Green ends at 31, so 23.5 leaves 7.5 and reads 8.
    /// Rows past 32 repeat the cycle: 47.5 is 15.5 again.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cycle))]
    public void The_cycle_runs_red_yellow_green_dark_every_32_seconds_with_its_countdowns(double at, TrafficSignalController.SignalState state, string lit, string text)
    {
        var signal = Build();

        RunTo(at);

        Assert.Equal(state, signal.currentSignal);
        Assert.Equal(lit, Lit(signal.redLightObj, signal.yellowLightObj, signal.greenLightObj));
        Assert.Equal(lit, Lit(signal.redLightObj2, signal.yellowLightObj2, signal.greenLightObj2));
        Assert.Equal((text, text), (signal.timerText!.Text, signal.timerText2!.Text));
        // In the dark second currentSignal already reads Red with no lamp lit, so IsDark is what
        // tells it from a real red.
        Assert.Equal(lit.Length == 0, signal.IsDark);
    }

    [Fact]
    public void A_countdown_lights_the_bars_of_its_digits()
    {
        var signal = Build();
        var board = signal.timerText!;

        Assert.Equal(14, board.Bars.Length);
        // "15": the first digit shows 1 (bars b, c), the second 5 (a, c, d, f, g).
        Assert.Equal([1, 2, 7, 9, 10, 12, 13], Enumerable.Range(0, 14).Where(i => board.Bars[i].Visible));
        RunTo(15.5);
        Assert.DoesNotContain(board.Bars, b => b.Visible);
    }

    /// <summary>
    /// The phase is added to the time run: 20 is in green with 11 s left, and 11.5 s later the
    /// cycle stands at 31.5, dark. 15.25 + 0.8 = 16.05 is green, and 31 + 1.2 = 32.2 wraps round to
    /// red.
    /// </summary>
    [Theory]
    [InlineData(20f, TrafficSignalController.SignalState.Green, "Green", "11", 11.5, "")]
    [InlineData(15.25f, TrafficSignalController.SignalState.Yellow, "Yellow", "", 0.8, "Green")]
    [InlineData(31f, TrafficSignalController.SignalState.Red, "", "", 1.2, "Red")]
    [InlineData(7.5f, TrafficSignalController.SignalState.Red, "Red", "8", 0.6, "Red")]
    public void A_phase_starts_the_light_part_way_into_its_cycle(float phase, TrafficSignalController.SignalState state, string lit, string text, double later, string litLater)
    {
        var signal = Build(phase);

        Assert.Equal(state, signal.currentSignal);
        Assert.Equal(lit, Lit(signal.redLightObj, signal.yellowLightObj, signal.greenLightObj));
        Assert.Equal(text, signal.timerText!.Text);
        RunTo(later);
        Assert.Equal(litLater, Lit(signal.redLightObj, signal.yellowLightObj, signal.greenLightObj));
    }

    [Fact]
    public void A_light_started_half_way_into_a_second_keeps_its_countdown_on_whole_seconds()
    {
        var signal = Build(7.5f);

        // At 0.4 the cycle stands at 7.9 with 7.1 s left, read as 8; at 0.6 it stands at 8.1 with
        // 6.9 s left, read as 7.
        RunTo(0.4);
        Assert.Equal("8", signal.timerText!.Text);
        RunTo(0.6);
        Assert.Equal("7", signal.timerText.Text);
        RunTo(7.6);
        Assert.Equal(TrafficSignalController.SignalState.Yellow, signal.currentSignal);
    }

    [Fact]
    public void Frames_that_do_not_fall_on_the_second_do_not_make_the_light_drift_over_ten_cycles()
    {
        // The first frame past a second comes after 24 frames, at 1.032 s. A light that restarted
        // its count at that frame would lose 0.032 s a second, over 10 s in ten cycles.
        Host.FrameInterval = 0.043;
        var signal = Build();

        RunTo(319.9);
        Assert.True(signal.IsDark);
        RunTo(320.1);
        Assert.Equal((TrafficSignalController.SignalState.Red, "15"), (signal.currentSignal, signal.timerText!.Text));
        Assert.InRange(signal.SecondsLeft, 14.8f, 15f);
    }

    [Fact]
    public void A_light_switched_off_and_on_again_goes_on_in_time_with_its_cycle()
    {
        var signal = Build();
        RunTo(5);
        signal.SceneObject.SetActive(false);
        // Had the clock stopped at 5 s the light would come back red; instead it returns in green
        // with 10.5 s left, read as 11.
        RunTo(20.5);

        signal.SceneObject.SetActive(true);
        Host.Step();

        Assert.Equal((TrafficSignalController.SignalState.Green, "11"), (signal.currentSignal, signal.timerText!.Text));
        RunTo(31.5);
        Assert.True(signal.IsDark);
        RunTo(32.5);
        Assert.Equal((TrafficSignalController.SignalState.Red, "15"), (signal.currentSignal, signal.timerText.Text));
    }

    /// <summary>
    /// A phase of 32 is refused because the cycle has already wrapped to 0 there. NaN has its own
    /// row because comparing it with either bound gives false, so a plain range test could let it
    /// through.
    /// </summary>
    [Theory]
    [InlineData(-1f)]
    [InlineData(32f)]
    [InlineData(float.NaN)]
    public void A_phase_outside_the_cycle_is_refused(float phase)
    {
        var signal = Host.CreateObject("Signal").AddComponent<TrafficSignalController>();

        Assert.Throws<ArgumentOutOfRangeException>(() => signal.Phase = phase);
    }

    // Heading the bus faces and heading it moves along (degrees from +Z), when its front enters → the log line, and
    // whether the light let it through. Red runs 0-15 s, yellow 15-16, green 16-31, dark 31-32.
    [Theory]
    [InlineData(0f, 0f, 20.0, "OK: Crossed on Green", true)]
    [InlineData(0f, 0f, 5.0, FailedOnRed, false)]
    [InlineData(45f, 45f, 5.0, FailedOnRed, false)]
    [InlineData(-45f, -45f, 5.0, FailedOnRed, false)]
    [InlineData(61f, 61f, 5.0, Ignored, true)]
    [InlineData(0f, 61f, 5.0, Ignored, true)]
    [InlineData(180f, 0f, 5.0, Ignored, true)]
    [InlineData(0f, 0f, 31.5, "OK: Crossed on Red", true)]
    [InlineData(0f, 0f, 15.5, "OK: Crossed on Yellow", true)]
    public void A_bus_entering_the_volume_is_judged_by_where_it_moves_and_what_the_light_shows(float facing, float moving, double entersAt, string line, bool passes)
    {
        Build();

        // Moving 45 degrees to either side still counts as forward, 61 does not. Both headings
        // matter: a bus facing ahead but moving at 61, and one facing back while moving ahead, are
        // ignored. At 31.5 the state is Red but the lamp is out, so the bus passes.
        Cross(Bus(facing, moving, speed: 6), entersAt);

        // Distinct folds repeats of one verdict, but a second, different one still fails; failures
        // is not folded, so a red crossing must raise the action exactly once.
        Assert.Equal([line], Logged.Entries.Select(e => e.Message).Where(m => m == Ignored || m == FailedOnRed || m.StartsWith("OK:", StringComparison.Ordinal)).Distinct());
        Assert.Equal(passes ? 0 : 1, failures);
    }

    [Fact]
    public void With_the_red_lamp_switched_off_a_crossing_on_red_passes()
    {
        var signal = Build();
        // The verdict follows this lamp and not the state: the log still says Red, yet the bus
        // passes, although the second head's lamp is left alone.
        signal.redLightObj!.SetActive(false);

        Cross(Bus(0, 0, speed: 6), 5);

        Assert.Contains(Logged.Entries, e => e.Message == "OK: Crossed on Red");
        Assert.Equal(0, failures);
    }

    [Fact]
    public void A_bus_at_rest_in_the_volume_is_ignored_and_so_are_other_objects()
    {
        Build();
        // Cross cannot be used at speed 0, as it normalises the velocity, so the bus is put
        // straight into the volume.
        var bus = Bus(0, 0, speed: 0);
        bus.Transform.Position = new Vector3(0, 1, 1);
        var car = Host.CreateObject("Car");
        car.AddComponent<RigidBody>(b => b.UseGravity = false);
        car.AddComponent<BoxCollider>(c => c.Size = new Vector3(2, 1.5f, 4));
        car.Transform.Position = new Vector3(0, 1, -6);
        car.GetComponent<RigidBody>()!.Velocity = new Vector3(0, 0, 6);

        Host.RunFor(2);

        Assert.Contains(Logged.Entries, e => e.Message == Ignored);
        Assert.DoesNotContain(Logged.Entries, e => e.Message.StartsWith("OK", StringComparison.Ordinal) || e.Message == FailedOnRed);
        Assert.Equal(0, failures);
    }

    [Fact]
    public void Every_entry_is_judged_afresh()
    {
        Build();
        var bus = Bus(0, 0, speed: 6);

        // Both moments lie in red, and the first pass is over well before the second approach
        // starts at 5.75 s.
        Cross(bus, 3);
        Cross(bus, 6);

        Assert.Equal(2, Logged.Entries.Count(e => e.Message == FailedOnRed));
        Assert.Equal(2, failures);
    }

    [Theory]
    [InlineData(1, 3.5f, 0f)]
    [InlineData(2, 7f, -1.75f)]
    public void The_volume_spans_the_lanes_of_its_side_from_the_kerb_in_just_past_the_line(int lanes, float width, float centreX)
    {
        // The kerb edge stays at x = 1.75: one lane spans -1.75 to 1.75 and two span -5.25 to
        // 1.75, which moves the centre to -1.75.
        var signal = Build(lanes: lanes);

        var volume = signal.GetComponent<BoxCollider>()!;

        Assert.True(volume.IsTrigger);
        Assert.InRange(volume.Size.X, width - 0.5f, width);
        Assert.Equal(centreX, volume.Center.X, 3);
        Assert.InRange(volume.Center.Z - (volume.Size.Z / 2), -0.01f, 0.01f);
    }

    /// <summary>
    /// Facing and direction of travel are set apart, so a sliding or reversing bus can be tried.
    /// Without gravity it stays 30 m up, clear of the volume.
    /// </summary>
    private SceneObject Bus(float facing, float moving, float speed)
    {
        var bus = Host.CreateObject("Bus");
        bus.Tag = "Player";
        var body = bus.AddComponent<RigidBody>(b => b.UseGravity = false);
        var hull = new SceneObject("Body", bus);
        hull.AddComponent<BoxCollider>(c => c.Size = new Vector3(2.4f, 2.5f, 10));
        bus.Transform.SetPositionAndRotation(new Vector3(0, 30, 0), Quaternion.CreateFromYawPitchRoll(facing * MathF.PI / 180, 0, 0));
        body.Velocity = RoadGeometry.DirectionOf(moving) * speed;
        return bus;
    }

    // Keeps the bus out of the way until its front, 1.5 m short of the line, reaches it at `entersAt` at its speed.
    private void Cross(SceneObject bus, double entersAt)
    {
        var body = bus.GetComponent<RigidBody>()!;
        var velocity = body.Velocity;
        var direction = Vector3.Normalize(velocity);
        body.Position = new Vector3(0, 30, 0);
        body.Velocity = Vector3.Zero;
        Host.Step(2);
        RunTo(entersAt - (1.5 / velocity.Length()));
        // Half the 10 m hull plus the 1.5 m gap makes 6.5. At 6 m/s the gap takes 0.25 s, and the
        // 1.5 s run carries the centre to 2.5 m past the line.
        body.Position = new Vector3(0, 1.25f, 0) - (direction * 6.5f);
        body.Velocity = velocity;
        Host.RunFor(1.5);
        body.Position = new Vector3(0, 30, 0);
        // Given back because a later call reads its speed and direction from the body.
        body.Velocity = velocity;
        Host.Step(2);
    }

    /// <summary>
    /// Two lamps lit at once would give a joined name such as Red+Yellow, which matches no expected
    /// value. A null lamp throws here.
    /// </summary>
    private static string Lit(SceneObject? red, SceneObject? yellow, SceneObject? green) =>
        string.Join("+", new[] { ("Red", red), ("Yellow", yellow), ("Green", green) }.Where(l => l.Item2!.ActiveSelf).Select(l => l.Item1));
}
