/*
 * Drives SimulatedAdNetwork through initialising, loading, showing, rewarding and closing ads, and
 * compares the notices it raises. Network builds one over a ManualAdWorker that reads the now
 * field, Pass moves now on and runs what has fallen due, and Seen turns the recorded notices into
 * short strings. A test has to initialise and pass time before a load can succeed, and pass time
 * again before a show can. The last test uses a real AdWorkerThread instead, to check which thread
 * the notices arrive on.
 */
using Busway.Platform.Services.Ads;

namespace Busway.Platform.Tests.Services.Ads;

public sealed class SimulatedAdNetworkTests
{
    private double now;
    private bool online = true;
    private readonly List<AdNotice> notices = [];
    private readonly ManualAdWorker worker;

    public SimulatedAdNetworkTests() => worker = new ManualAdWorker(() => now);

    /// <summary>
    /// The defaults make a load succeed: a fill rate of 1, an error rate of 0 and a key that is
    /// set. Reachability is passed as a lambda over the online field, so a test can cut the
    /// connection after the network is built.
    /// </summary>
    private SimulatedAdNetwork Network(double fill = 1, double error = 0, int seed = 1, string key = "key-0123456789abcdef", IAdSurface? surface = null)
    {
        var network = new SimulatedAdNetwork(new AdNetworkSettings
        {
            Network = "Sim",
            SdkKey = key,
            InterstitialUnit = "inter",
            RewardedUnit = "rewarded",
            BannerUnit = "banner",
            FillRate = fill,
            ErrorRate = error,
            LoadSeconds = 1,
            RewardSeconds = 5,
        }, worker, () => online, seed) { Surface = surface ?? new Surface() };
        network.Notice += notices.Add;
        return network;
    }

    /// <summary>
    /// The clock moves before RunDue because the worker reads now; the other way round, work due
    /// within this step would wait for the next call.
    /// </summary>
    private void Pass(double seconds)
    {
        now += seconds;
        worker.RunDue();
    }

    /// <summary>
    /// A notice without an error gives its kind and unit, as in "Loaded inter"; one with an error
    /// adds the reason. Initialized has no unit to show, so its string ends in a space, which the
    /// expected values must keep.
    /// </summary>
    private IEnumerable<string> Seen() => notices.Select(n => n.Error is null ? $"{n.Kind} {n.UnitId}" : $"{n.Kind} {n.UnitId} {n.Error}");

    [Fact]
    public void It_initialises_after_a_moment_and_a_load_completes_after_its_latency_not_before()
    {
        var network = Network();
        network.Initialize();
        Assert.False(network.IsInitialized);
        Pass(0.5);
        Assert.True(network.IsInitialized);

        network.Load("inter");
        // At 0.49 s after the load the ad must not be ready yet; the next step brings it to 1.59
        // s, by when a LoadSeconds of 1 must have run out.
        Pass(0.49);
        Assert.False(network.IsReady("inter"));
        Pass(1.1);

        Assert.True(network.IsReady("inter"));
        Assert.Equal(["Initialized ", "Loaded inter"], Seen());
    }

    /// <summary>
    /// Rates of 0 and 1 leave nothing to chance, so the seed does not matter here. The second case
    /// has a full fill rate and still fails, so an error wins over a fill.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true, "LoadFailed inter no fill")]
    [InlineData(1, 1, true, "LoadFailed inter internal error")]
    [InlineData(1, 0, false, "LoadFailed inter no network")]
    public void A_load_fails_with_its_reason(double fill, double error, bool reachable, string expected)
    {
        var network = Network(fill, error);
        network.Initialize();
        Pass(1);
        // Changed only after initialising, so that it is the load that meets the lost connection.
        online = reachable;

        network.Load("inter");
        Pass(2);

        Assert.Equal(expected, Seen().Last());
        Assert.False(network.IsReady("inter"));
    }

    [Fact]
    public void Without_a_key_it_never_initialises_and_an_unknown_unit_fails_its_load()
    {
        var network = Network(key: "");
        network.Initialize();
        Pass(5);
        Assert.False(network.IsInitialized);

        network.Load("inter");
        network.Load("nowhere");
        // Both refusals are there without any time passing after the loads. The unknown unit is
        // reported as unknown although the SDK is not initialised either, so that check takes
        // precedence.
        Assert.Equal(["LoadFailed inter SDK not initialised", "LoadFailed nowhere unknown ad unit"], Seen());
    }

    [Fact]
    public void The_same_seed_gives_the_same_fills_and_revenues()
    {
        // Each run starts from an empty notice list, time zero and a new network with seed 42, so
        // the seed is the only source of the random outcomes and both runs can be compared.
        List<string> Run()
        {
            notices.Clear();
            now = 0;
            var network = Network(fill: 0.5, seed: 42);
            network.Initialize();
            Pass(1);
            for (var i = 0; i < 20; i++)
            {
                network.Load("inter");
                Pass(2);
                if (network.IsReady("inter"))
                {
                    network.Show("inter");
                    ((Surface)network.Surface!).Session!.Close();
                }
            }

            // Copied into a new list, because the second run clears the shared notices before the
            // comparison is made.
            return [.. notices.Select(n => $"{n.Kind} {n.RevenueMicros}")];
        }

        var first = Run();
        Assert.Equal(first, Run());
        // Two empty or uniform runs would be equal as well, so these checks demand at least one
        // failed load and one payment above zero among the twenty rounds.
        Assert.Contains("LoadFailed 0", first);
        Assert.Contains(first, n => n.StartsWith("Paid", StringComparison.Ordinal) && !n.EndsWith(" 0", StringComparison.Ordinal));
    }

    [Fact]
    public void A_rewarded_video_reports_its_reward_only_when_run_to_the_end_and_never_after_its_close()
    {
        var surface = new Surface();
        var network = Network(surface: surface);
        network.Initialize();
        Pass(1);
        network.Load("rewarded");
        Pass(2);
        // Drops the notices of initialising and loading, so that the expected list starts at the
        // show.
        notices.Clear();

        network.Show("rewarded", "fuel_rwd");
        surface.Session!.Close();
        // The surface still holds the session after its close, so this late reward reaches the
        // closed session and must raise nothing.
        surface.Session.EarnReward();
        Assert.Equal(["Opened rewarded", "Paid rewarded", "Closed rewarded"], Seen());
        Assert.All(notices, n => Assert.Equal(AdFormat.Rewarded, n.Format));
        Assert.False(surface.Showing);

        network.Load("rewarded");
        Pass(2);
        notices.Clear();
        network.Show("rewarded");
        surface.Session!.EarnReward();
        // The second call must not pay out again: the expected list has RewardEarned once.
        surface.Session.EarnReward();
        surface.Session.Close();
        Assert.Equal(["Opened rewarded", "Paid rewarded", "RewardEarned rewarded", "Closed rewarded"], Seen());
    }

    [Fact]
    public void A_show_without_an_ad_or_over_another_ad_fails_to_show()
    {
        var surface = new Surface();
        var network = Network(surface: surface);
        network.Initialize();
        Pass(1);
        network.Show("inter");
        network.Load("inter");
        network.Load("rewarded");
        Pass(2);
        network.Show("inter");
        // Nothing has closed the interstitial, so it still fills the screen. The refused rewarded
        // ad is not used up and stays ready, as the last assertion checks.
        network.Show("rewarded");

        Assert.Contains("FailedToShow inter ad not ready", Seen());
        Assert.Contains("FailedToShow rewarded another ad is on screen", Seen());
        Assert.True(network.IsReady("rewarded"));
    }

    [Fact]
    public async Task Notices_come_on_the_worker_thread_in_the_order_they_were_raised()
    {
        using var thread = new AdWorkerThread("test worker");
        var network = new SimulatedAdNetwork(new AdNetworkSettings { Network = "Sim", SdkKey = "key-0123456789abcdef", InterstitialUnit = "inter", LoadSeconds = 0 },
            thread, () => true, 1);
        // The handler adds to this on the worker thread while the test runs on another, hence a
        // concurrent queue.
        var threads = new System.Collections.Concurrent.ConcurrentQueue<(AdNoticeKind Kind, int Thread)>();
        // Without this option TrySetResult could resume the test inline on the worker thread, and
        // the check that the two thread ids differ would then fail.
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        network.Notice += n =>
        {
            threads.Enqueue((n.Kind, Environment.CurrentManagedThreadId));
            if (n.Kind == AdNoticeKind.LoadFailed) done.TrySetResult();
        };

        network.Initialize();
        network.Load("elsewhere");
        await done.Task;

        Assert.Equal([AdNoticeKind.LoadFailed], threads.Select(t => t.Kind));
        Assert.NotEqual(Environment.CurrentManagedThreadId, threads.Single().Thread);
    }

    /// <summary>
    /// Stands in for the screen and leaves the player's part to the test, which calls Close or
    /// EarnReward on Session. Closing clears Showing but keeps Session, so a test can still make
    /// calls on a session that has ended.
    /// </summary>
    private sealed class Surface : IAdSurface
    {
        public AdSession? Session { get; private set; }

        public bool Showing { get; private set; }

        public bool IsShowingFullScreen => Showing;

        public void ShowFullScreen(AdSession session)
        {
            Session = session;
            Showing = true;
        }

        public void CloseFullScreen(AdSession session) => Showing = false;

        public void ShowBanner(AdFormat format, string network, int creative, AdPosition position, Action onClick)
        {
        }

        public void HideBanner(AdFormat format, string network)
        {
        }
    }
}
