using Busway.Game.Core;
using Busway.Game.Monetization;
using Busway.Platform.Scene;
using Busway.Platform.Services.Ads;

namespace Busway.Game.Tests.Monetization;

/// <summary>A level played by the autopilot with both simulated networks serving: the ads that hold the game are closed and the level still ends.</summary>
public sealed class AutopilotAdTests : GameTest
{
    [Fact]
    public void The_autopilot_closes_the_ads_that_hold_the_game_and_completes_the_level()
    {
        var (networks, opened) = ServingNetworks();
        Host.Services.TryRegister(networks);
        var content = GameApp.Install(Host, null);
        var choice = Autoplay.Find(content, "career:1", out _)!;

        var result = Autoplay.Play(Host, content, choice);

        Assert.Equal("Completed", result.Outcome);
        // The stop's interstitial held the game mid-route and was closed; the completion's may still be up.
        Assert.True(opened.Count(f => f == AdFormat.Interstitial) >= 2, string.Join(", ", opened));
    }

    [Fact]
    public void Offline_the_autopilot_plays_on_past_the_no_internet_panel_and_completes_the_level()
    {
        Host.Services.TryRegister(ServingNetworks().Networks);
        Host.Device.IsNetworkReachable = false;
        var content = GameApp.Install(Host, null);
        var choice = Autoplay.Find(content, "career:1", out _)!;

        var result = Autoplay.Play(Host, content, choice);

        // Left up, the panel would have held the game still and the level would never have ended.
        Assert.Equal("Completed", result.Outcome);
        Assert.False(AdsManagerWrapper.Instance!.NoInternetPanel!.ActiveSelf);
    }

    private (AdNetworkServices Networks, List<AdFormat> Opened) ServingNetworks()
    {
        var worker = new ManualAdWorker(() => Host.Time.RealTime);
        Add<SurvivingPump>("AdWorkerPump", p => p.Worker = worker);
        var opened = new List<AdFormat>();
        SimulatedAdNetwork Network(string name) => new(new AdNetworkSettings
        {
            Network = name,
            SdkKey = "test-key-0123456789abcdef",
            InterstitialUnit = name + "-inter",
            RewardedUnit = name + "-rewarded",
            BannerUnit = name + "-banner",
            RectangleUnit = name + "-rect",
            AppOpenUnit = name + "-open",
            FillRate = 1,
            ErrorRate = 0,
        }, worker, () => Host.Device.IsNetworkReachable, seed: 3);
        var networks = new AdNetworkServices { Primary = Network("Primary"), Mediation = Network("Mediation") };
        foreach (var network in (IAdNetworkSdk[])[networks.Primary, networks.Mediation])
        {
            network.Notice += n =>
            {
                if (n.Kind == AdNoticeKind.Opened) opened.Add(n.Format);
            };
        }

        return (networks, opened);
    }

    private sealed class SurvivingPump : Behaviour
    {
        public ManualAdWorker? Worker { get; set; }

        protected override void Awake() => SceneObject.DontDestroyOnLoad();

        protected override void Update() => Worker?.RunDue();
    }
}
