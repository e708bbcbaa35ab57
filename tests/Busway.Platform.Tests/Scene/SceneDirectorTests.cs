/*
 * Registers small scenes as builder callbacks and checks how the host's scene director swaps them.
 * LoadNow swaps at once, so the new objects can be looked up on the next line. Load only records
 * the request, and the swap comes at the end of the next step, after that frame's passes.
 */
using Busway.Platform.Hosting;
using Busway.Platform.Scene;

namespace Busway.Platform.Tests.Scene;

public class SceneDirectorTests
{
    private readonly HeadlessHost host = new();
    private readonly List<string> journal = [];

    public SceneDirectorTests()
    {
        host.Scenes.Register("Menu", h =>
        {
            var service = h.CreateObject("Service");
            service.AddComponent<Probe>(p => p.Journal = journal);
            // If the lookup gives a Service kept from an earlier load, the build stops here,
            // adding neither a second survivor nor a MenuPanel. On a first load nothing survives
            // yet, so it goes on.
            if (h.Find("Service") is { SurvivesSceneLoads: true }) return;
            service.DontDestroyOnLoad();
            h.CreateObject("MenuPanel").AddComponent<Probe>(p => p.Journal = journal);
        });
        host.Scenes.Register("Game", h => h.CreateObject("Bus").AddComponent<Probe>(p => p.Journal = journal));
    }

    [Fact]
    public void A_load_takes_effect_at_the_end_of_the_frame_and_keeps_only_surviving_objects()
    {
        host.Scenes.LoadNow("Menu");
        host.Step();
        Assert.Equal("Menu", host.Scenes.ActiveSceneName);

        host.Scenes.Load("Game");
        Assert.Equal("Menu", host.Scenes.ActiveSceneName);
        Assert.NotNull(host.Find("MenuPanel"));
        journal.Clear();
        host.Step();

        Assert.Equal("Game", host.Scenes.ActiveSceneName);
        Assert.Equal(["Service", "Bus"], host.Roots.Select(r => r.Name));
        Assert.Contains("MenuPanel.OnDestroy", journal);
        Assert.DoesNotContain("Service.OnDestroy", journal);
        Assert.Contains("Bus.Awake", journal);
        // The old scene had this frame's passes, so Bus is awake but has to wait for the next
        // frame to start.
        Assert.DoesNotContain("Bus.Start", journal);
        host.Step();
        Assert.Contains("Bus.Start", journal);
    }

    [Fact]
    public void Loading_a_scene_again_rebuilds_it_from_scratch()
    {
        host.Scenes.LoadNow("Game");
        var first = host.Find("Bus");
        host.Scenes.Load("Game");
        host.Step();
        var second = host.Find("Bus");
        Assert.NotSame(first, second);
        Assert.True(first!.IsDestroyed);
        Assert.Single(host.Roots);
    }

    [Fact]
    public void An_unknown_scene_name_is_refused_with_the_names_that_exist()
    {
        // Load itself throws, without waiting for the end of the frame.
        var error = Assert.Throws<ArgumentException>(() => host.Scenes.Load("Splash"));
        Assert.Contains("\"Splash\"", error.Message);
        Assert.Contains("Game, Menu", error.Message);
    }

    [Fact]
    public void Routines_of_unloaded_objects_stop()
    {
        host.Scenes.LoadNow("Game");
        var bus = host.Find("Bus")!.GetComponent<Probe>()!;
        var routine = bus.StartRoutine(Forever());
        host.Scenes.Load("Menu");
        host.Step();
        Assert.False(routine.IsRunning);

        // Never finishes by itself, so only the unloading of its owner can have stopped it.
        static System.Collections.IEnumerator Forever()
        {
            while (true) yield return null;
        }
    }

    [Fact]
    public void Each_load_restarts_the_generator_from_the_seed_so_a_run_repeats()
    {
        var draws = new List<int>();
        host.Scenes.Register("Dice", h => draws.Add(h.Scenes.Random.Next(1_000_000)));
        var fromDefault = new Random(SceneDirector.DefaultSeed);
        var fromSeven = new Random(7);

        Assert.Equal(SceneDirector.DefaultSeed, host.Scenes.Seed);
        host.Scenes.LoadNow("Dice");
        host.Scenes.LoadNow("Dice");
        // A new seed counts from the next load; until then the running generator goes on, so the
        // draw below is the second number of the default sequence.
        host.Scenes.Seed = 7;
        var laterInTheSameScene = host.Scenes.Random.Next(1_000_000);
        host.Scenes.LoadNow("Dice");
        host.Scenes.LoadNow("Dice");

        // The order of these checks matters: each Next moves the reference generator on, so the
        // first default number is compared here and the second with the later draw.
        Assert.Equal(fromDefault.Next(1_000_000), draws[0]);
        Assert.Equal(draws[0], draws[1]);
        Assert.Equal(fromDefault.Next(1_000_000), laterInTheSameScene);
        Assert.Equal(fromSeven.Next(1_000_000), draws[2]);
        Assert.Equal(draws[2], draws[3]);
        Assert.NotEqual(draws[0], draws[2]);
    }
}
