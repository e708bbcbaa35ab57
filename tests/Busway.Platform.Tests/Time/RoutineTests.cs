/*
 * Checks when routines started on a component resume, how their waits measure time and what ends
 * them. A test starts an iterator on a Runner, moves the HeadlessHost on with Step or RunFor, and
 * then looks at IsRunning or the journal. The iterators write to that shared list as they go, so
 * its order shows which steps ran and when. Most of them are local functions, so that they can use
 * the test's own variables.
 */
using System.Collections;
using Busway.Platform.Hosting;
using Busway.Platform.Scene;
using Busway.Platform.Time;

namespace Busway.Platform.Tests.Time;

public class RoutineTests
{
    private readonly HeadlessHost host = new();
    private readonly List<string> journal = [];
    private readonly Runner runner;

    public RoutineTests()
    {
        runner = host.CreateObject("Runner").AddComponent<Runner>();
    }

    /// <summary>
    /// Calling an iterator runs none of its body, so "begin" proves that the routine was really
    /// stepped and "end" that it resumed after its wait.
    /// </summary>
    private IEnumerator Steps(Wait wait, string label)
    {
        journal.Add($"{label}:begin");
        yield return wait;
        journal.Add($"{label}:end");
    }

    [Fact]
    public void The_first_step_runs_inside_StartRoutine()
    {
        runner.StartRoutine(Steps(Wait.NextFrame, "r"));
        Assert.Equal(["r:begin"], journal);
        host.Step();
        Assert.Equal(["r:begin", "r:end"], journal);
    }

    /// <summary>
    /// The last row, traced: at scale 0.5, one second of running gives 0.5 s of game time, short of
    /// the 1 s wait; three seconds give 1.5 s, so it is done. At scale 0 a game wait gets nowhere,
    /// while a real one still ends.
    /// </summary>
    public static TheoryData<string, double, double, bool, bool> PausedWaits => new()
    {
        // wait, seconds, time scale, done after 1 s, done after 3 s
        { "game", 2, 1, false, true },
        { "game", 2, 0, false, false },
        { "real", 2, 0, false, true },
        { "real", 2, 0.5, false, true },
        { "game", 1, 0.5, false, true },
    };

    [Theory]
    [MemberData(nameof(PausedWaits))]
    public void Game_waits_follow_the_time_scale_and_real_waits_do_not(string kind, double seconds, double scale, bool doneAt1, bool doneAt3)
    {
        host.Time.TimeScale = (float)scale;
        var routine = runner.StartRoutine(Steps(kind == "game" ? Wait.Game(seconds) : Wait.Real(seconds), "r"));
        host.RunFor(1);
        Assert.Equal(doneAt1, !routine.IsRunning);
        // Adds to the second already run, so the next check is made at three seconds in all.
        host.RunFor(2);
        Assert.Equal(doneAt3, !routine.IsRunning);
    }

    [Fact]
    public void A_game_wait_resumes_at_the_first_frame_past_its_time()
    {
        double? resumedAt = null;
        runner.StartRoutine(Body());
        host.RunFor(1);
        Assert.NotNull(resumedAt);
        // A wait can end only on a frame, so it may be late by up to one frame of 1/60 s. The 1e-6
        // allows for rounding.
        Assert.InRange(resumedAt!.Value, 0.5, 0.5 + (1 / 60.0) + 1e-6);

        IEnumerator Body()
        {
            yield return Wait.Game(0.5);
            resumedAt = host.Time.Time;
        }
    }

    [Fact]
    public void Nested_routines_run_inline_and_the_parent_goes_on_after_them()
    {
        runner.StartRoutine(Parent());
        Assert.Equal(["parent:begin", "child:begin"], journal);
        // The 0.05 s beyond the child's wait is about three frames, enough for the child to end
        // and the parent to go on.
        host.RunFor(0.55);
        Assert.Equal(["parent:begin", "child:begin", "child:end", "parent:end"], journal);

        IEnumerator Parent()
        {
            journal.Add("parent:begin");
            // Yields a bare iterator and not a Wait. It starts within the same StartRoutine call,
            // which is why "child:begin" is there before any frame has run.
            yield return Steps(Wait.Game(0.5), "child");
            journal.Add("parent:end");
        }
    }

    [Fact]
    public void Waiting_on_another_routine_resumes_after_it_ends()
    {
        var other = runner.StartRoutine(Steps(Wait.Game(1), "other"));
        runner.StartRoutine(Waiter());
        host.RunFor(0.9);
        Assert.DoesNotContain("waiter:end", journal);
        host.RunFor(0.2);
        Assert.Equal(["other:begin", "other:end", "waiter:end"], journal);

        IEnumerator Waiter()
        {
            // Yields the handle of a routine already running, so it is waited for and not started
            // again: "other:begin" appears once.
            yield return other;
            journal.Add("waiter:end");
        }
    }

    [Fact]
    public void Until_checks_its_condition_each_frame_from_the_next()
    {
        var flag = true;
        var routine = runner.StartRoutine(Steps(Wait.Until(() => flag), "r"));
        // The condition is already true, yet the routine still waits, because the first check
        // comes with the next frame and not at the start.
        Assert.True(routine.IsRunning);
        flag = false;
        host.Step(5);
        Assert.True(routine.IsRunning);
        flag = true;
        host.Step();
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void Physics_step_waits_resume_inside_the_fixed_step_and_stand_still_when_paused()
    {
        var steps = 0;
        runner.StartRoutine(CountSteps());
        host.Step(10);
        Assert.Equal(10, steps);
        host.Time.TimeScale = 0;
        // At scale 0 the frames go on but no fixed step comes, so the count stays at 10.
        host.Step(10);
        Assert.Equal(10, steps);

        IEnumerator CountSteps()
        {
            while (true)
            {
                yield return Wait.PhysicsStep;
                // Runs inside the routine, so it checks the moment of resuming itself and not the
                // state after the frame.
                Assert.True(host.Time.InFixedStep);
                steps++;
            }
        }
    }

    public static TheoryData<string> Stoppers => ["handle", "all", "disable object", "disable parent", "destroy"];

    [Theory]
    [MemberData(nameof(Stoppers))]
    public void A_routine_stops_by_handle_by_StopAll_and_with_its_object(string how)
    {
        var parent = host.CreateObject("Parent");
        var child = new SceneObject("Child", parent);
        var owner = child.AddComponent<Runner>();
        var routine = owner.StartRoutine(Steps(Wait.Game(1), "r"));

        // A name without a case would stop nothing; the 1 s wait would then end within the 2 s
        // run, and the check for "r:end" would fail.
        switch (how)
        {
            case "handle": owner.StopRoutine(routine); break;
            case "all": owner.StopAllRoutines(); break;
            case "disable object": child.SetActive(false); break;
            case "disable parent": parent.SetActive(false); break;
            case "destroy": host.Destroy(child); break;
        }

        host.RunFor(2);
        Assert.False(routine.IsRunning);
        // IsRunning is also false for a routine that ran to its end, so the journal is needed to
        // show that this one was cut short.
        Assert.DoesNotContain("r:end", journal);
        // Switching the objects on again must not bring the routine back. Both are set active,
        // whichever of them was off.
        if (how is "disable object" or "disable parent")
        {
            child.SetActive(true);
            parent.SetActive(true);
            host.RunFor(2);
            Assert.DoesNotContain("r:end", journal);
        }
    }

    [Fact]
    public void Disabling_only_the_component_keeps_its_routines_running()
    {
        var routine = runner.StartRoutine(Steps(Wait.Game(0.5), "r"));
        // Only the component is switched off, not its object. Unlike SetActive(false) on the
        // object, this leaves the routine running.
        runner.Enabled = false;
        host.RunFor(1);
        Assert.False(routine.IsRunning);
        Assert.Contains("r:end", journal);
    }

    [Fact]
    public void A_routine_cannot_start_on_an_inactive_object()
    {
        runner.SceneObject.SetActive(false);
        var routine = runner.StartRoutine(Steps(Wait.NextFrame, "r"));
        // The caller still gets a handle, one that is not running, and the empty journal shows
        // that even the first step was skipped.
        Assert.False(routine.IsRunning);
        Assert.Empty(journal);
    }

    [Fact]
    public void A_routine_that_stops_itself_ends_cleanly()
    {
        // Declared ahead because Body captures it. The first step runs inside StartRoutine, before
        // the handle is assigned, so Body waits a frame before it uses self.
        Routine? self = null;
        self = runner.StartRoutine(Body());
        host.Step(3);
        Assert.False(self.IsRunning);
        Assert.Equal(["before"], journal);

        IEnumerator Body()
        {
            yield return Wait.NextFrame;
            journal.Add("before");
            // Stopping does not break off the step in progress: the body runs on to its next yield
            // and is not resumed from there, so "after" is missing.
            runner.StopRoutine(self);
            yield return Wait.NextFrame;
            journal.Add("after");
        }
    }

    [Fact]
    public void A_routine_whose_last_step_switches_its_own_object_off_ends_cleanly()
    {
        // As a task does that reports itself done and is switched off by the listener, then finishes its step.
        var routine = runner.StartRoutine(Body());
        host.Step(3);
        Assert.False(routine.IsRunning);
        Assert.Equal(["off", "rest of the step"], journal);

        IEnumerator Body()
        {
            yield return Wait.NextFrame;
            // Switching the object off stops its routines, this one included, while its step is
            // still running. The rest of the step must finish and the iterator end without an
            // exception.
            runner.SceneObject.SetActive(false);
            journal.Add("off");
            journal.Add("rest of the step");
        }
    }

    /// <summary>
    /// Adds nothing of its own; it is there because a routine needs a component to start on.
    /// </summary>
    private sealed class Runner : Behaviour;
}
