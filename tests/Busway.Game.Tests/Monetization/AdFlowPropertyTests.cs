/*
 * Drives the ad facade with random sequences of game requests and network events and checks its
 * promises after each step and at the end of each run. RunOnce builds a fresh host with two
 * scripted networks on one shared screen, then draws an action per step and steps the host.
 * Counters record how often each callback ran, and for rewards the network session is kept so that
 * payment can be compared with what was earned. At the end the open ads are closed, the totals are
 * checked and AssertLoadsAgain confirms that both networks can still deliver.
 */
using Busway.Game.Monetization;
using Busway.Platform.Hosting;
using Busway.Platform.Services.Ads;

namespace Busway.Game.Tests.Monetization;

/// <summary>
/// Thousands of random runs of the ad system: requests from the game interleaved with whatever the two networks
/// report (loads done or failed, ads shown or failing to show, rewards earned before or after the close, closes),
/// the network coming and going and the window losing and regaining focus. Whatever the order, every promise of
/// the facade must hold, and the two networks never have a full-screen ad asked of them over another one.
/// </summary>
public sealed class AdFlowPropertyTests
{
    /// <summary>
    /// With four seeds this makes 2,000 runs of 70 steps, 140,000 steps in all.
    /// </summary>
    private const int RunsPerSeed = 500;
    private const int StepsPerRun = 70;

    [Theory]
    [InlineData(11)]
    [InlineData(23)]
    [InlineData(37)]
    [InlineData(41)]
    public void Every_complete_action_runs_once_rewards_pay_only_when_earned_and_nothing_is_left_unable_to_load(int seed)
    {
        // Each run gets a seed of its own, so the number of draws in one run does not shift the
        // next. The seed and run number in a failure message are enough to find it again: run 42
        // uses the 43rd draw.
        var seeds = new Random(seed);
        for (var run = 0; run < RunsPerSeed; run++) RunOnce(seeds.Next(), $"seed {seed}, run {run}");
    }

    private static void RunOnce(int runSeed, string name)
    {
        var random = new Random(runSeed);
        var host = new HeadlessHost();
        try
        {
            // Shared by both networks, so an ad of one asked for over an ad of the other is
            // recorded as an overlap too.
            var screen = new ScriptedAdNetwork.SharedScreen();
            var primary = new ScriptedAdNetwork("Primary") { Screen = screen };
            var mediation = new ScriptedAdNetwork("Mediation") { Screen = screen };
            var networks = new[] { primary, mediation };
            // The switches pick at random which network comes first for each format, and the
            // capping is 0, 2 or 4 seconds.
            AdTest.Store(host,
            [
                (AD_Placeholders.AdmobInterstitial, random.Next(2) == 0),
                (AD_Placeholders.AdmobRewardedVideo, random.Next(2) == 0),
                (AD_Placeholders.AdmobAppOpen, random.Next(2) == 0),
            ], cappingSeconds: random.Next(3) * 2);
            AdTest.Build(host, primary, mediation);
            host.Step();

            var interstitials = new List<Counter>();
            var rewards = new List<(Counter Runs, ScriptedAdNetwork.Session? Session)>();
            for (var step = 0; step < StepsPerRun; step++)
            {
                var closing = false;
                var network = networks[random.Next(2)];
                // Fifteen equally likely draws; interstitial requests, load results and closes
                // have two each, so they come up twice as often as the rest.
                switch (random.Next(15))
                {
                    case 0:
                    case 1:
                    {
                        // Half the requests come with time stopped, as from a paused game, so that
                        // the check for restored time has something to catch.
                        if (random.Next(2) == 0) host.Time.TimeScale = 0;
                        var shows = primary.ShowCalls.Count + mediation.ShowCalls.Count;
                        var runs = new Counter();
                        interstitials.Add(runs);
                        Tamlo_AdsManager.ShowInterstitial(AD_Placeholders.CareerComInter, "career_lvl_com_inter_", () => runs.Count++);
                        // An unchanged total of show calls means no network was asked for an ad.
                        // The callback must then have run before ShowInterstitial returned;
                        // otherwise it has to wait for the ad to end.
                        if (primary.ShowCalls.Count + mediation.ShowCalls.Count == shows)
                        {
                            Assert.True(runs.Count == 1, $"{name}: an interstitial without an ad did not complete at once.");
                            Assert.True(host.Time.TimeScale == 1, $"{name}: time was left stopped after an interstitial without an ad.");
                        }
                        else Assert.True(runs.Count == 0, $"{name}: the complete action ran before the ad was over.");

                        break;
                    }

                    case 2:
                    {
                        var (fromPrimary, fromMediation) = (primary.Sessions, mediation.Sessions);
                        var runs = new Counter();
                        Tamlo_AdsManager.ShowRewardedVideo(AD_Placeholders.Default, "skip_Lvl_called", () => runs.Count++);
                        // The network whose session count rose took the request; null means none
                        // did. The session is kept, not its state, because a reward may still be
                        // earned in a later step.
                        var session = primary.Sessions > fromPrimary ? primary.LastSession : mediation.Sessions > fromMediation ? mediation.LastSession : null;
                        rewards.Add((runs, session));
                        break;
                    }

                    case 3:
                    case 4:
                        var loading = network.Loading.ToList();
                        // One pending load, picked at random, succeeds in seven cases out of ten.
                        if (loading.Count > 0) network.Complete(loading[random.Next(loading.Count)], random.Next(10) < 7);
                        break;
                    case 5:
                        network.Earn();
                        break;
                    case 6:
                    case 7:
                        // Noted before the close, because afterwards there is no open ad to tell
                        // by; a close with nothing open is also tried but promises nothing about
                        // time.
                        closing = network.Open is not null;
                        network.Close();
                        break;
                    case 8:
                        network.LateReward();
                        break;
                    case 9:
                        host.Device.IsNetworkReachable = !host.Device.IsNetworkReachable;
                        break;
                    case 10:
                        host.NotifyFocusLost();
                        // Away for 0, 20 or 40 seconds.
                        Wait(host, random.Next(3) * 20);
                        host.NotifyFocusRegained();
                        break;
                    case 11:
                        network.FailNextShow = true;
                        break;
                    case 12:
                        // Anything below 4 seconds, so a wait can end before or after the capping
                        // has run out.
                        Wait(host, random.NextDouble() * 4);
                        break;
                    case 13:
                        Tamlo_AdsManager.ShowAppOpen();
                        break;
                    default:
                        // Stops time without any request, so a later ad may open and close over a
                        // game that is already paused.
                        host.Time.TimeScale = 0;
                        break;
                }

                // One frame for work that was put off to the next update; the checks below rely on
                // it.
                host.Step();
                if (closing) Assert.True(host.Time.TimeScale == 1, $"{name}: time was left stopped after an ad closed.");
                Assert.True(screen.Overlaps.Count == 0, $"{name}, step {step}: a full-screen ad was asked for over another: {string.Join("; ", screen.Overlaps)}.");
            }

            // The ads still up are closed, as the player always ends one, and whatever is due is paid.
            host.Device.IsNetworkReachable = true;
            foreach (var network in networks) network.Close();
            host.Step(3);
            // A gate that was never registered counts as free.
            Assert.True(host.Services.Find<FullScreenAdGate>()?.IsFree ?? true, $"{name}: the screen stayed held by a {host.Services.Find<FullScreenAdGate>()?.Showing} after every ad closed.");
            for (var i = 0; i < interstitials.Count; i++) Assert.True(interstitials[i].Count == 1, $"{name}: interstitial request {i} completed {interstitials[i].Count} times.");
            for (var i = 0; i < rewards.Count; i++)
            {
                var (runs, session) = rewards[i];
                // A request that no network took, or whose session earned nothing, must pay
                // nothing; an earned one pays once, however the reward and the close were ordered.
                var expected = session is { Earned: true } ? 1 : 0;
                Assert.True(runs.Count == expected, $"{name}: rewarded request {i} paid {runs.Count} times, earned: {session?.Earned}.");
            }

            AssertLoadsAgain(host, networks, name);
        }
        finally
        {
            host.Shutdown();
        }
    }

    // From wherever the run left them, both networks' interstitial and rewarded machines must come to a ready ad again.
    private static void AssertLoadsAgain(HeadlessHost host, ScriptedAdNetwork[] networks, string name)
    {
        // The entries are changed in place in the live configuration, which turns both formats to
        // the first network and then to mediation, so each is tested alone.
        var store = RemoteConfigManager.Instance!;
        foreach (var first in (bool[])[true, false])
        {
            store.remoteConfigVariables.Find(v => v.placeholderName == AD_Placeholders.AdmobInterstitial)!.boolValue = first;
            store.remoteConfigVariables.Find(v => v.placeholderName == AD_Placeholders.AdmobRewardedVideo)!.boolValue = first;
            Assert.True(Eventually(Tamlo_AdsManager.IsInterstitialLoaded), $"{name}: the {(first ? "first" : "mediation")} network never had an interstitial again.");
            Assert.True(Eventually(Tamlo_AdsManager.IsRewardedVideoAvailable), $"{name}: the {(first ? "first" : "mediation")} network never had a rewarded video again.");
        }

        // Asks first, then completes every pending load and lets a second pass, so that a machine
        // waiting to retry gets its chance. It gives up after ten rounds.
        bool Eventually(Func<bool> ready)
        {
            for (var i = 0; i < 10; i++)
            {
                if (ready()) return true;
                foreach (var network in networks) network.CompleteAll();
                Wait(host, 1);
            }

            return false;
        }
    }

    // Long waits in coarse frames: what is timed here is seconds, not frames.
    private static void Wait(HeadlessHost host, double seconds)
    {
        // At 2 seconds a frame, 40 seconds take about 20 frames instead of 2,400. The interval is
        // put back afterwards so that the single steps of a run stay short.
        host.FrameInterval = 2;
        host.RunFor(seconds);
        host.FrameInterval = 1.0 / 60;
    }

    /// <summary>
    /// A class, so that the callback and the list hold the same object and a late call is still
    /// counted.
    /// </summary>
    private sealed class Counter
    {
        public int Count { get; set; }
    }
}
