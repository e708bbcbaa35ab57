/*
 * Plays one fixed level several times, with and without extra people, and prints the middle run of
 * each kind. Each Play builds its own host and hangs its work on two hooks: the scene-loaded event
 * starts the clock, and the render callback records frame times and keeps the extra people moving.
 * The autopilot run then drives the host until the level ends, and the collected times become a
 * Sample. The host is shut down even when a run throws.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Busway.Game;
using Busway.Game.Bus;
using Busway.Game.Content.Scenes;
using Busway.Game.Core;
using Busway.Platform.Hosting;
using Busway.Platform.Navigation;
using Busway.Platform.Scene;

namespace Busway.Bench.Engine;

/// <summary>
/// The gameplay frame at a busy stop: Career 4 in the real "GamePlay" scene, headless, the autopilot driving and
/// the stops running their sequences, with ten more people walking up and down a pavement on the navigation the
/// whole time and every seat of the bus taken (twenty riders). Reports the headless real-time factor, warm, next
/// to the same level without the extra people.
/// </summary>
public static class StopsBenchmark
{
    public const int Walking = 10;
    public const int Seated = 20;
    private const string Level = "career:4";

    public static void Run()
    {
        // Both variants are played three times with the results thrown away, so the code paths of
        // each are compiled before anything is kept.
        for (var i = 0; i < 3; i++)
        {
            Play(withPeople: true);
            Play(withPeople: false);
        }

        // Three runs sorted by real-time factor; index 1 is the median, so one unusually slow or
        // fast run does not decide the figure.
        var busy = Enumerable.Range(0, 3).Select(_ => Play(withPeople: true)).OrderBy(s => s.Factor).ElementAt(1);
        var plain = Enumerable.Range(0, 3).Select(_ => Play(withPeople: false)).OrderBy(s => s.Factor).ElementAt(1);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"stops: {Level} with {Walking} people walking and {Seated} seated, {busy.Simulated:0.0} s simulated: {busy.Factor:0}x real time, " +
            $"frame median {busy.Median * 1000:0.000} ms, p95 {busy.P95 * 1000:0.000} ms; " +
            $"the level alone {plain.Factor:0}x, median {plain.Median * 1000:0.000} ms (budget 300x)"));
    }

    private static Sample Play(bool withPeople)
    {
        var host = new HeadlessHost { RethrowExceptions = false };
        try
        {
            var content = GameApp.Install(host, null);
            var choice = Autoplay.Find(content, Level, out _, "stops")!;
            var frames = new List<double>(1 << 14);
            var walkers = new List<(Passenger P, Transform A, Transform B)>();
            long loadedAt = 0;
            long lastFrame = 0;
            var simulatedAtLoad = 0.0;
            GamePlayController? controller = null;
            host.Scenes.SceneLoaded += scene =>
            {
                // Zero in loadedAt means the gameplay scene has not loaded yet. Once it is set,
                // later loads are ignored, so a reload would not restart the clock.
                if (scene != GamePlayScene.Name || loadedAt != 0) return;
                loadedAt = Stopwatch.GetTimestamp();
                simulatedAtLoad = host.Time.RealTime;
            };
            host.Render = _ =>
            {
                if (loadedAt == 0) return;
                var now = Stopwatch.GetTimestamp();
                // The first callback after loading only stores a timestamp, so n callbacks give n
                // - 1 intervals. The people are handled after the timestamp is taken, so that work
                // counts towards the following interval.
                if (lastFrame != 0) frames.Add(Stopwatch.GetElapsedTime(lastFrame, now).TotalSeconds);
                lastFrame = now;
                if (!withPeople) return;
                // The search repeats each frame until a controller is found, then the captured
                // variable keeps it. Without a bus on the controller, the rest of the callback is
                // skipped.
                controller ??= host.FindObjectOfType<GamePlayController>();
                if (controller?.currentBusPasseangerHndler is not { } bus) return;
                // The people are created once, on the first frame that has a bus; the list being
                // non-empty marks that as done.
                if (walkers.Count == 0) walkers.AddRange(Walkers(host));
                // Every seat taken again once a drop-off has emptied them.
                if (bus.CurrentlyActivePasssnager.Count < Seated && !Array.Exists(controller.currentLevelHandler!.LevelTasks, t => t.taskObject?.GetComponent<BusStopHandler>() is { SequenceRunning: true }))
                {
                    // Fills the bus with indexes 0 to 19. The condition holds this back while any
                    // stop's sequence is running, so riders are not put back in the middle of one.
                    bus.UpdatePassengerList([.. Enumerable.Range(0, Seated)]);
                }

                foreach (var (p, a, b) in walkers)
                {
                    // A disabled agent is switched on and sent to its B end, having been built at
                    // A. An enabled one turns round when its path is ready and under 0.3 remains:
                    // if the target was A it becomes B, otherwise A.
                    if (!p.agent!.Enabled)
                    {
                        p.agent.Enabled = true;
                        p.SetTarget([b]);
                    }
                    else if (!p.agent.PathPending && p.agent.RemainingDistance < 0.3f)
                    {
                        p.SetTarget([p.target == a ? b : a]);
                    }
                }
            };
            HeadlessLevelRun.Run(host, content, choice, new HeadlessLevelRun.Settings { Autopilot = true });
            var wall = Stopwatch.GetElapsedTime(loadedAt).TotalSeconds;
            // Sorting lets both percentiles be read by index: with 1,000 intervals, the median is
            // entry 500 and p95 entry 950.
            var sorted = frames.Order().ToArray();
            return new Sample(host.Time.RealTime - simulatedAtLoad, wall, sorted[sorted.Length / 2], sorted[(int)(sorted.Length * 0.95)]);
        }
        finally
        {
            host.Shutdown();
        }
    }

    // Ten people on a strip of pavement of their own by the start, each walking from one end to the other and back.
    private static List<(Passenger, Transform, Transform)> Walkers(HeadlessHost host)
    {
        var parent = host.CreateObject("BenchWalkers");
        parent.Transform.Position = new Vector3(20, 0, -20);
        parent.AddComponent<NavSurface>(s =>
        {
            // The strip is 3 wide and 30 long, raised 0.15 to match the height of the end points
            // below.
            s.Center = new Vector3(0, 0.15f, 0);
            s.Size = new Vector3(3, 0, 30);
        });
        var walkers = new List<(Passenger, Transform, Transform)>();
        for (var i = 0; i < Walking; i++)
        {
            // A and B mirror each other through the strip's centre, so the paths cross. Walker 0
            // goes from (-1.2, -13) to (1.2, 13) in x and z, walker 9 from (-0.95, -4) to (0.95,
            // 4), so the walks differ in length and the turns are staggered.
            var a = Point(parent, $"A{i}", new Vector3(-1.2f + (0.25f * (i % 4)), 0.15f, -13 + i));
            var b = Point(parent, $"B{i}", new Vector3(1.2f - (0.25f * (i % 4)), 0.15f, 13 - i));
            // The local position of A can be passed on unchanged because the figure and the point
            // have the same parent.
            walkers.Add((PassengerFigures.Build(parent, $"Walker {i}", 100 + i, a.LocalPosition, Quaternion.Identity, PassengerAni.Walking, seated: false), a, b));
        }

        return walkers;
    }

    private static Transform Point(SceneObject parent, string name, Vector3 at)
    {
        var obj = new SceneObject(name, parent);
        obj.Transform.LocalPosition = at;
        return obj.Transform;
    }

    private sealed record Sample(double Simulated, double Wall, double Median, double P95)
    {
        /// <summary>
        /// Simulated seconds per wall-clock second: 120 s played in 0.4 s gives 300. A zero wall
        /// time yields 0 instead of a division by zero.
        /// </summary>
        public double Factor => Wall > 0 ? Simulated / Wall : 0;
    }
}
