/*
 * Checks which host GameHost.Current names and which clock stamps log lines. The tests on Current
 * create several hosts in one flow or in parallel ones, and compare Current with the expected host
 * both outside the hosts' callbacks and, through CurrentProbe, inside them. Shutting a host down
 * is part of the behaviour under test, since that hands Current back to an earlier host that still
 * runs, or to null.
 */
using Busway.Platform.Hosting;
using Busway.Platform.Scene;
using Busway.Platform.Services;
using Busway.Platform.Time;

namespace Busway.Platform.Tests.Hosting;

public class GameHostTests
{
    [Fact]
    public void The_running_host_is_the_one_whose_callbacks_run_and_otherwise_the_one_made_last()
    {
        var first = new HeadlessHost();
        var second = new HeadlessHost();
        Assert.Same(second, GameHost.Current);

        var seen = new List<GameHost?>();
        first.Scenes.Register("A", h => h.CreateObject("Built").AddComponent<CurrentProbe>(p => p.Seen = seen));
        // Awake of a component added by hand, between frames.
        first.CreateObject("Added").AddComponent<CurrentProbe>(p => p.Seen = seen);
        // Loading the scene destroys the object added by hand before it has seen a frame, so that
        // one never gets Start or Update.
        first.Scenes.LoadNow("A");
        first.Step();
        Assert.Same(second, GameHost.Current);
        first.Shutdown();

        // The added one's Awake and OnDestroy (the scene load ends it); the built one's Awake, Start, Update and OnDestroy.
        Assert.Equal(6, seen.Count);
        Assert.All(seen, h => Assert.Same(first, h));
        Assert.Same(second, GameHost.Current);
        second.Shutdown();
        // The first host has already ended, so there is none left to fall back to.
        Assert.Null(GameHost.Current);
    }

    [Fact]
    public async Task Hosts_in_parallel_flows_never_see_each_other_even_when_their_flows_change_threads()
    {
        var mine = new HeadlessHost();

        var results = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => Task.Run(async () =>
        {
            var host = new HeadlessHost();
            var seen = new List<GameHost?>();
            host.CreateObject("Probe").AddComponent<CurrentProbe>(p => p.Seen = seen);
            for (var i = 0; i < 20; i++)
            {
                host.Step();
                // The continuation may resume on another pool thread. A current host kept per
                // thread would be lost or mixed up here; it has to follow the async flow.
                await Task.Yield();
                if (GameHost.Current != host) return false;
            }

            host.Shutdown();
            // The flow began in the test's own, so the test's host is the running one again.
            return GameHost.Current == mine && seen.All(h => h == host);
        })));

        Assert.All(results, Assert.True);
        // The eight flows set their own current host, and none of that may leak back into the flow
        // that started them.
        await Task.Yield();
        Assert.Same(mine, GameHost.Current);
    }

    [Fact]
    public void A_host_made_and_ended_inside_another_ones_run_hands_the_flow_back()
    {
        var outer = new HeadlessHost();
        var helper = new HeadlessHost();
        Assert.Same(helper, GameHost.Current);

        helper.Shutdown();
        Assert.Same(outer, GameHost.Current);

        outer.Shutdown();
        Assert.Null(GameHost.Current);
    }

    [Fact]
    public void Log_lines_carry_the_log_clock_when_one_is_given_and_otherwise_the_hosts_real_time()
    {
        // A host's real time starts with its first frame and stands still between frames.
        var frames = new ManualClock();
        // The clock already stands at 5 when the host is made, yet the first line must be stamped
        // 0: real time counts from the host's start, not from the clock's zero.
        frames.Advance(5);
        var plain = new GameHost(frames);
        var plainLines = new CaptureLogSink();
        plain.Log.AddSink(plainLines);
        plain.Log.Info("before any frame");
        frames.Advance(0.25);
        plain.RunFrame();
        // No frame runs after this advance, so the second line still carries 0.25 rather than
        // 0.75.
        frames.Advance(0.5);
        plain.Log.Info("between frames");

        // The desktop stamps its lines with the seconds since its process started, which run on between frames.
        var sinceStart = new ManualClock();
        sinceStart.Advance(0.5);
        // This host never runs a frame. Its stamps of 0.5 and 0.75 can therefore come only from
        // the second clock.
        var stamped = new GameHost(frames, sinceStart);
        var stampedLines = new CaptureLogSink();
        stamped.Log.AddSink(stampedLines);
        stamped.Log.Info("made");
        sinceStart.Advance(0.25);
        stamped.Log.Info("later, no frame yet");

        Assert.Equal([0, 0.25], plainLines.Entries.Select(e => e.RealTime));
        Assert.Equal([0.5, 0.75], stampedLines.Entries.Select(e => e.RealTime));
        plain.Shutdown();
        stamped.Shutdown();
    }

    /// <summary>
    /// Notes the current host at each callback, for the test to compare afterwards. Seen is set by
    /// the AddComponent callback, which runs before Awake; otherwise the first entry would go into
    /// the default list.
    /// </summary>
    private sealed class CurrentProbe : Behaviour
    {
        public List<GameHost?> Seen { get; set; } = [];

        protected override void Awake() => Seen.Add(GameHost.Current);

        protected override void Start() => Seen.Add(GameHost.Current);

        protected override void Update() => Seen.Add(GameHost.Current);

        protected override void OnDestroy() => Seen.Add(GameHost.Current);
    }
}
