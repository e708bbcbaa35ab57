/*
 * Checks calls that a behaviour books for later in game time: one-shot, repeating, cancelled and
 * rebooked. xUnit builds a new instance per test, so each starts with its own headless host, one
 * Caller on an active object and an empty list. A test books calls on the Caller, moves the host
 * on by frames or seconds, then reads what ran from the list. Nothing runs between frames, so
 * delays are met at the first frame that reaches them.
 */
using Busway.Platform.Hosting;
using Busway.Platform.Scene;

namespace Busway.Platform.Tests.Time;

public class TimedCallTests
{
    private readonly HeadlessHost host = new();
    private readonly Caller caller;
    private readonly List<string> calls = [];

    public TimedCallTests()
    {
        caller = host.CreateObject("Caller").AddComponent<Caller>();
    }

    [Fact]
    public void Schedule_runs_once_after_its_delay_of_game_time()
    {
        caller.Schedule(1, () => calls.Add("a"));
        Assert.True(caller.IsScheduled());
        host.RunFor(0.98);
        Assert.Empty(calls);
        host.RunFor(0.05);
        Assert.Equal(["a"], calls);
        Assert.False(caller.IsScheduled());
        host.RunFor(2);
        Assert.Single(calls);
    }

    /// <summary>
    /// Due times are 0.5, 1.5, 2.5 and 3.5, so 3.6 seconds hold four runs. Each may come up to one
    /// frame of 1/60 s late, but that lateness must not add up from run to run.
    /// </summary>
    [Fact]
    public void Repeat_runs_at_its_delay_then_every_interval()
    {
        var times = new List<double>();
        caller.Repeat(0.5, 1, () => times.Add(host.Time.Time));
        host.RunFor(3.6);
        Assert.Equal(4, times.Count);
        for (var i = 0; i < times.Count; i++) Assert.InRange(times[i], 0.5 + i - 1e-6, 0.5 + i + (1 / 60.0) + 1e-6);
    }

    [Fact]
    public void Repeat_catches_up_in_order_when_a_frame_is_longer_than_its_interval()
    {
        host.FrameInterval = 0.1;
        var count = 0;
        caller.Repeat(0, 0.02, () => count++);
        // Ten frames of 0.1 s make one second, which holds about 50 intervals of 0.02 s, or some
        // five runs a frame; the range leaves room for rounding at either end.
        host.Step(10);
        Assert.InRange(count, 49, 51);
    }

    [Fact]
    public void Calls_due_in_the_same_frame_run_in_due_order()
    {
        host.FrameInterval = 0.1;
        caller.Schedule(0.08, () => calls.Add("late"));
        caller.Schedule(0.02, () => calls.Add("early"));
        // Ties at 0.02 keep the order of booking.
        caller.Schedule(0.02, () => calls.Add("early, second"));
        host.Step();
        Assert.Equal(["early", "early, second", "late"], calls);
    }

    [Fact]
    public void Timed_calls_stand_still_at_time_scale_0()
    {
        caller.Schedule(0.5, () => calls.Add("a"));
        host.Time.TimeScale = 0;
        host.RunFor(2);
        Assert.Empty(calls);
        host.Time.TimeScale = 1;
        host.RunFor(0.55);
        Assert.Equal(["a"], calls);
    }

    [Fact]
    public void CancelScheduled_drops_every_pending_call_and_a_named_one_alone()
    {
        void Named() => calls.Add("named");
        caller.Schedule(1, Named);
        caller.Repeat(0.2, 0.2, () => calls.Add("repeat"));
        Assert.True(caller.IsScheduled(Named));

        // Named is turned into a delegate again at each use, so the match rests on delegate
        // equality (same target and method), not on one instance.
        caller.CancelScheduled(Named);
        Assert.False(caller.IsScheduled(Named));
        Assert.True(caller.IsScheduled());
        caller.CancelScheduled();
        host.RunFor(2);
        Assert.Empty(calls);
    }

    [Fact]
    public void A_call_scheduled_from_a_call_waits_for_a_later_frame_even_without_delay()
    {
        caller.Schedule(0, Again);
        host.Step();
        Assert.Equal(["again"], calls);
        host.Step();
        Assert.Equal(["again", "again"], calls);

        void Again()
        {
            calls.Add("again");
            // Were this run in the same frame, the zero delay would keep that frame going for
            // ever.
            caller.Schedule(0, Again);
        }
    }

    [Fact]
    public void Switching_the_object_off_cancels_its_timed_calls()
    {
        caller.Repeat(0.1, 0.1, () => calls.Add("tick"));
        host.RunFor(0.25);
        var before = calls.Count;
        caller.SceneObject.SetActive(false);
        caller.SceneObject.SetActive(true);
        host.RunFor(1);
        Assert.Equal(before, calls.Count);
        Assert.Equal(2, before);
    }

    [Fact]
    public void Cancelled_calls_do_not_pile_up_in_the_queue()
    {
        for (var i = 0; i < 10_000; i++)
        {
            caller.Schedule(100, () => calls.Add("never"));
            caller.CancelScheduled();
        }

        caller.Schedule(0.1, () => calls.Add("kept"));
        // Cancelled entries may linger for a while, but their number must stay bounded, far below
        // the 10,000 booked; none comes due within the test, as their delay is 100 s.
        Assert.InRange(host.TimedCalls.Count, 1, 300);
        host.RunFor(0.2);
        Assert.Equal(["kept"], calls);
    }

    private sealed class Caller : Behaviour;
}
