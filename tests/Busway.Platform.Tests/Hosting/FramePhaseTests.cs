/*
 * Pins down which FramePhase is current while each piece of a host frame runs, and how the phase
 * timings behave. Callbacks of many kinds write their name and the current phase into one shared
 * journal, through Note or through PhaseProbe, and the order of entries is the order of execution.
 * The first test arranges for all of them to fall due in a single frame, clears the journal and
 * steps once. The second switches timing on and off and compares the stored milliseconds.
 */
using Busway.Platform.Animation;
using Busway.Platform.Hosting;
using Busway.Platform.Scene;
using Busway.Platform.Services;
using Busway.Platform.Time;

namespace Busway.Platform.Tests.Hosting;

public class FramePhaseTests
{
    private readonly HeadlessHost host = new();
    private readonly List<(string What, FramePhase Phase)> journal = [];

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void Each_piece_of_a_frame_runs_in_its_named_phase_and_the_phases_in_their_declared_order(float timeScale)
    {
        var probe = host.CreateObject("Probe").AddComponent<PhaseProbe>(p => p.Journal = journal);
        probe.SceneObject.AddComponent<Animator>(a =>
        {
            // The animator needs a playing state and the IK pass switched on, or OnAnimatorIK
            // would have no entry in the journal.
            a.AddState("Idle", 1, loop: true);
            a.IKPass = true;
        });
        host.Render = h => Note("Render");
        host.TelemetryPhase = () => Note("Telemetry");
        // With a delay of zero the dependency check asked for below can answer within the one
        // frame under test.
        var analytics = new AnalyticsService(host, database: null) { DependencyCheckSeconds = 0 };
        host.Log.AddSink(new StallEndLine(() => Note("StallEnded")));
        var supervisor = StallSupervisor.Create(host);
        // Gets the probe's own Start out of the way, so that the recorded frame holds just the
        // Start of the doomed object.
        host.Step();

        probe.Schedule(0, () => Note("TimedCall"));
        probe.StartRoutine(AfterPhysicsStep());
        probe.StartRoutine(NextFrame());
        // Real time keeps the tween running when the time scale is 0. Its 10 seconds only need to
        // outlast the setup, as one update is enough.
        host.Tweens.To(0f, 1f, 10f, _ => Note("Tween")).SetRealTime();
        analytics.CheckAndFixDependencies(_ => Note("Analytics"));
        // Moves the clock on without a frame, so Check sees a stall. The next step then ends that
        // stall, which produces the log line StallEndLine waits for.
        host.Clock.Advance(StallSupervisor.StallSeconds);
        Assert.True(supervisor.Check());
        // Destroyed before its first frame, yet it must still get Start in that frame and
        // OnDestroy at the end of it, since destruction waits for EndOfFrame.
        host.Destroy(host.CreateObject("Doomed").AddComponent<PhaseProbe>(p => p.Journal = journal).SceneObject);
        host.Time.TimeScale = timeScale;
        // Setup and the first step have written entries too; from here on the journal belongs to
        // the single frame below.
        journal.Clear();
        host.Step();

        List<(string, FramePhase)> expected =
        [
            ("Doomed.Start", FramePhase.Start),
            ("FixedUpdate", FramePhase.FixedSteps),
            ("PhysicsStepRoutine", FramePhase.FixedSteps),
            ("Update", FramePhase.Update),
            ("TimedCall", FramePhase.TimedCalls),
            ("FrameRoutine", FramePhase.Routines),
            ("OnAnimatorIK", FramePhase.Animators),
            ("LateUpdate", FramePhase.LateUpdate),
            ("Tween", FramePhase.Tweens),
            ("Telemetry", FramePhase.Telemetry),
            ("Analytics", FramePhase.Analytics),
            ("StallEnded", FramePhase.StallWatchdog),
            ("Render", FramePhase.Render),
            ("Doomed.OnDestroy", FramePhase.EndOfFrame),
        ];
        // A paused frame takes no physics step; everything else still runs, in the same order.
        if (timeScale == 0) expected.RemoveAll(e => e.Item2 == FramePhase.FixedSteps);
        // The long gap before the frame makes several physics steps; one entry each is enough here.
        Assert.Equal(expected, journal.Distinct());
        // Checked on the full journal, repeats included: sorting by phase must change nothing, so
        // no callback ran after a later phase had begun. Distinct alone would hide a late repeat.
        Assert.Equal(journal.Select(e => e.Phase).Order(), journal.Select(e => e.Phase));
        Assert.Equal(FramePhase.EndOfFrame, host.FrameTimings.Current);

        System.Collections.IEnumerator AfterPhysicsStep()
        {
            yield return Wait.PhysicsStep;
            Note("PhysicsStepRoutine");
        }

        System.Collections.IEnumerator NextFrame()
        {
            yield return null;
            Note("FrameRoutine");
        }
    }

    [Fact]
    public void Timings_are_taken_only_while_switched_on_and_then_carry_every_phase_of_the_last_frame()
    {
        host.CreateObject("Probe").AddComponent<PhaseProbe>(p => p.Journal = journal);
        host.Step(3);
        Assert.Equal(0, host.FrameTimings.FramesTimed);
        Assert.All(FrameTimings.Phases, p => Assert.Equal(0, host.FrameTimings.Milliseconds(p)));

        host.FrameTimings.Enabled = true;
        host.Step(3);
        Assert.Equal(3, host.FrameTimings.FramesTimed);
        // The span is indexed by the phase's numeric value, so the phases must number from 0 to
        // Count - 1 without gaps.
        Span<double> times = stackalloc double[FrameTimings.Phases.Count];
        host.FrameTimings.CopyMilliseconds(times);
        foreach (var phase in FrameTimings.Phases)
        {
            Assert.True(times[(int)phase] is >= 0 and < 10_000, $"{phase}: {times[(int)phase]} ms");
            Assert.Equal(times[(int)phase], host.FrameTimings.Milliseconds(phase));
        }

        var sum = 0.0;
        foreach (var t in times) sum += t;
        Assert.True(sum > 0);

        host.FrameTimings.Enabled = false;
        host.Step(2);
        Assert.Equal(3, host.FrameTimings.FramesTimed);
        // Two untimed frames have passed, and both the count and the milliseconds still describe
        // the third timed frame.
        Assert.Equal(times[(int)FramePhase.Update], host.FrameTimings.Milliseconds(FramePhase.Update));
    }

    private void Note(string what) => journal.Add((what, host.FrameTimings.Current));

    private sealed class PhaseProbe : Behaviour
    {
        /// <summary>
        /// Tests replace this list with the fixture's own, so probe entries and those from Note
        /// interleave in one sequence.
        /// </summary>
        public List<(string, FramePhase)> Journal { get; set; } = [];

        private FramePhase Phase => Host.FrameTimings.Current;

        /// <summary>
        /// Start and OnDestroy carry the object's name to tell Doomed from Probe. The other
        /// callbacks leave it out, so entries from both objects collapse under Distinct.
        /// </summary>
        protected override void Start() => Journal.Add(($"{SceneObject.Name}.Start", Phase));

        protected override void FixedUpdate() => Journal.Add(("FixedUpdate", Phase));

        protected override void Update() => Journal.Add(("Update", Phase));

        protected override void LateUpdate() => Journal.Add(("LateUpdate", Phase));

        protected override void OnAnimatorIK(int layerIndex) => Journal.Add(("OnAnimatorIK", Phase));

        protected override void OnDestroy() => Journal.Add(($"{SceneObject.Name}.OnDestroy", Phase));
    }

    // The supervisor's "running again" line marks its heartbeat.
    private sealed class StallEndLine(Action seen) : ILogSink
    {
        public void Write(in LogEntry entry)
        {
            // The supervisor and other services may log other lines, so everything but the end of
            // a stall is ignored.
            if (entry.Message.Contains("running again", StringComparison.Ordinal)) seen();
        }
    }
}
