/*
 * Checks the headless host's frame loop: the order of phases in a frame, the number of physics
 * steps, the time limit of RunUntil, and what happens when a component throws. The tests drive it
 * with Step or RunUntil and read the result from small probe components, which either write to a
 * shared journal or count their callbacks.
 */
using Busway.Platform.Hosting;
using Busway.Platform.Scene;
using Busway.Platform.Services;
using Busway.Platform.Time;

namespace Busway.Platform.Tests.Hosting;

public class HeadlessHostTests
{
    private readonly HeadlessHost host = new();

    [Fact]
    public void A_frame_runs_physics_then_Update_then_timed_calls_and_routines_then_LateUpdate()
    {
        var journal = new List<string>();
        var obj = host.CreateObject("Obj");
        var order = obj.AddComponent<OrderProbe>(p => p.Journal = journal);
        host.Render = _ => journal.Add("Render");
        // Gets the probe's first frame out of the way, so the journal later shows an ordinary one.
        host.Step();
        journal.Clear();

        order.Schedule(0, () => journal.Add("TimedCall"));
        order.StartRoutine(Physics());
        order.StartRoutine(Frame());
        // Whatever ran while scheduling is thrown away here. A call with delay 0 must therefore
        // wait for the next frame, or its entry would be missing below.
        journal.Clear();
        host.Step();

        Assert.Equal(["FixedUpdate", "PhysicsRoutine", "Update", "TimedCall", "FrameRoutine", "LateUpdate", "Render"], journal);

        System.Collections.IEnumerator Physics()
        {
            yield return Wait.PhysicsStep;
            journal.Add("PhysicsRoutine");
        }

        System.Collections.IEnumerator Frame()
        {
            yield return null;
            journal.Add("FrameRoutine");
        }
    }

    [Fact]
    public void Physics_steps_follow_scaled_time_and_a_long_stall_is_clamped()
    {
        var counter = host.CreateObject("Obj").AddComponent<StepCounter>();
        host.Step(60);
        Assert.Equal(60, counter.Steps);

        host.Time.TimeScale = 0.5f;
        host.Step(60);
        // 60 frames at half speed cover half a second of scaled time: 30 more steps on top of 60.
        Assert.Equal(90, counter.Steps);

        host.Time.TimeScale = 1;
        host.FrameInterval = 5;
        host.Step();
        // Without the clamp a frame of 5 seconds would need 300 steps. Only 6 are added, which is
        // 0.1 seconds of physics.
        Assert.Equal(96, counter.Steps);
        Assert.Equal(GameClock.MaxFrameDelta, host.Time.UnscaledDeltaTime, 5);
    }

    [Fact]
    public void RunUntil_fails_naming_its_condition()
    {
        var never = false;
        var error = Assert.Throws<TimeoutException>(() => host.RunUntil(() => never, 0.5));
        // The message quotes the condition's source text, so renaming the local breaks this check.
        Assert.Contains("() => never", error.Message);
        // The limit is noticed at a frame's end, so time may run over by up to one frame of 1/60
        // second.
        Assert.InRange(host.Time.RealTime, 0.5, 0.52);
    }

    [Fact]
    public void A_failing_component_is_logged_and_the_frame_goes_on_when_not_rethrowing()
    {
        var capture = new CaptureLogSink();
        host.Log.AddSink(capture);
        host.RethrowExceptions = false;
        host.CreateObject("Broken").AddComponent<Thrower>();
        var counter = host.CreateObject("Fine").AddComponent<StepCounter>();

        host.Step(2);

        Assert.Equal(2, counter.Updates);
        // The log names the object and then the component's type.
        Assert.True(capture.Contains("Broken.Thrower", LogLevel.Error));
    }

    private sealed class OrderProbe : Behaviour
    {
        public List<string> Journal { get; set; } = [];

        protected override void FixedUpdate() => Journal.Add("FixedUpdate");

        protected override void Update() => Journal.Add("Update");

        protected override void LateUpdate() => Journal.Add("LateUpdate");
    }

    private sealed class StepCounter : Behaviour
    {
        public int Steps { get; private set; }

        public int Updates { get; private set; }

        protected override void FixedUpdate() => Steps++;

        protected override void Update() => Updates++;
    }

    /// <summary>
    /// Throws on each Update, so both frames of the test have a failure to get past.
    /// </summary>
    private sealed class Thrower : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }
}
