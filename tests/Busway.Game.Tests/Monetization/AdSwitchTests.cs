/*
 * Checks how the ad facade picks a network and when it shows nothing. One theory crosses each
 * format with its selector, its switch, the hide-all switch and the network state; the other
 * follows two interstitials in a row across the capping window. Both write their switches to the
 * store before building the ad system, and give the networks a second to load before asking for an
 * ad. OnScreen then tells what each network is showing.
 */
using Busway.Game.Monetization;
using Busway.Platform.Services.Ads;

namespace Busway.Game.Tests.Monetization;

/// <summary>Which network, if any, a request reaches, by format, network selector, the format's switch, <c>HideAllAds</c> and the network.</summary>
public sealed class AdSwitchTests : GameTest
{
    private readonly ScriptedAdNetwork primary = new("Primary") { AutoLoad = true };
    private readonly ScriptedAdNetwork mediation = new("Mediation") { AutoLoad = true };

    public static TheoryData<AdFormat, bool, bool, bool, bool> Cases()
    {
        var data = new TheoryData<AdFormat, bool, bool, bool, bool>();
        // Each format gets all sixteen combinations of the four flags, and a format added to the
        // enum is included by itself.
        foreach (var format in Enum.GetValues<AdFormat>())
        {
            foreach (var first in (bool[])[true, false])
            {
                foreach (var on in (bool[])[true, false])
                {
                    foreach (var hideAll in (bool[])[true, false])
                    {
                        foreach (var offline in (bool[])[true, false]) data.Add(format, first, on, hideAll, offline);
                    }
                }
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_request_reaches_only_the_selected_network_and_only_when_every_switch_allows(AdFormat format, bool first, bool on, bool hideAll, bool offline)
    {
        var (selector, onSwitch) = Switches(format);
        // Only these three entries are overridden; the rest keep the game's authored values.
        AdTest.Store(Host, [(selector, first), (onSwitch, on), (AD_Placeholders.HideAllAds, hideAll)]);
        Host.Device.IsNetworkReachable = !offline;
        AdTest.Build(Host, primary, mediation);
        Host.RunFor(1);
        var completed = 0;
        var paid = 0;

        switch (format)
        {
            case AdFormat.Interstitial: Tamlo_AdsManager.ShowInterstitial(AD_Placeholders.CareerComInter, "career_lvl_com_inter_", () => completed++); break;
            case AdFormat.Rewarded: Tamlo_AdsManager.ShowRewardedVideo(AD_Placeholders.Default, "skip_Lvl_called", () => paid++); break;
            case AdFormat.Banner: Tamlo_AdsManager.ShowBanner(); break;
            case AdFormat.Rectangle: Tamlo_AdsManager.ShowAdaptiveBanner(); break;
            case AdFormat.AppOpen: Tamlo_AdsManager.ShowAppOpen(); break;
        }

        Host.Step(2);
        // The selector plays no part here, it only decides where the ad appears. With a rewarded
        // video, the selector off, the switch on, nothing hidden and the network up, the mediation
        // network shows it and the first must show nothing.
        var shown = on && !hideAll && !offline;
        Assert.Equal(shown && first, OnScreen(primary, format));
        Assert.Equal(shown && !first, OnScreen(mediation, format));
        // A request that shows nothing must complete at once or the game would wait for an ad that
        // never comes; one that shows must not complete yet.
        if (format == AdFormat.Interstitial) Assert.Equal(shown ? 0 : 1, completed);

        // The player finishes the ad: an interstitial completes once, a video pays once.
        foreach (var network in (ScriptedAdNetwork[])[primary, mediation])
        {
            // Both networks are told to earn and close, also the one with nothing open. Offline,
            // the interstitial count is already 1 and must stay 1, and the video count must stay
            // 0.
            network.Earn();
            network.Close();
        }

        Host.Step(2);
        if (format == AdFormat.Interstitial) Assert.Equal(1, completed);
        if (format == AdFormat.Rewarded) Assert.Equal(shown ? 1 : 0, paid);
    }

    /// <summary>
    /// The rows lie on both sides of a 30 second window, at 10 and 31 seconds, and a window of 0
    /// lets the next ad through after 0.1. The paused rows fail if the window is counted in game
    /// time, which stands still at a time scale of 0.
    /// </summary>
    public static TheoryData<bool, int, double, bool, bool> CappingCases() => new()
    {
        // first network?, capping seconds, seconds of real time after the close, game paused meanwhile, ad shown
        { true, 30, 10, false, false },
        { true, 30, 31, false, true },
        { true, 30, 31, true, true },
        { true, 0, 0.1, false, true },
        { false, 30, 10, false, false },
        { false, 30, 31, true, true },
        { false, 0, 0.1, false, true },
    };

    [Theory]
    [MemberData(nameof(CappingCases))]
    public void After_an_interstitial_closes_none_shows_inside_the_capping_window_which_runs_on_real_time(bool first, int capping, double after, bool paused, bool shown)
    {
        AdTest.Store(Host, [(AD_Placeholders.AdmobInterstitial, first)], capping);
        AdTest.Build(Host, primary, mediation);
        Host.RunFor(1);
        var network = first ? primary : mediation;
        Tamlo_AdsManager.ShowInterstitial(AD_Placeholders.CareerComInter, "career_lvl_com_inter_", null);
        Host.Step();
        // The first ad must really have opened, as it is its close that starts the window under
        // test.
        Assert.NotNull(network.Open);
        network.Close();
        Host.Step();
        if (paused) Host.Time.TimeScale = 0;
        Host.RunFor(after);
        var completed = 0;

        Tamlo_AdsManager.ShowInterstitial(AD_Placeholders.CareerComInter, "career_lvl_com_inter_", () => completed++);
        Host.Step();

        Assert.Equal(shown, network.Open is not null);
        Assert.Equal(shown ? 0 : 1, completed);
        // If the second ad was shown, this close completes it; if it was held back, the count is
        // already 1 and must not rise. Time must run at the end even in the paused rows.
        network.Close();
        Host.Step();
        Assert.Equal(1, completed);
        Assert.Equal(1, Host.Time.TimeScale);
    }

    /// <summary>
    /// The first of each pair chooses the network, the second decides whether the format may show
    /// at all. App open takes the default arm.
    /// </summary>
    private static (AD_Placeholders Selector, AD_Placeholders On) Switches(AdFormat format) => format switch
    {
        AdFormat.Interstitial => (AD_Placeholders.AdmobInterstitial, AD_Placeholders.CanShowInterstitial),
        AdFormat.Rewarded => (AD_Placeholders.AdmobRewardedVideo, AD_Placeholders.CanShowRewarded),
        AdFormat.Banner => (AD_Placeholders.AdmobBanner, AD_Placeholders.CanShowBanner),
        AdFormat.Rectangle => (AD_Placeholders.AdmobAdaptiveBanner, AD_Placeholders.CanShowAdaptiveBanner),
        _ => (AD_Placeholders.AdmobAppOpen, AD_Placeholders.CanShowAppOpen),
    };

    /// <summary>
    /// Banners and rectangles are looked up by unit id among the visible units. The other formats
    /// fill the network's one open ad, so its format is compared too.
    /// </summary>
    private static bool OnScreen(ScriptedAdNetwork network, AdFormat format) => format is AdFormat.Banner or AdFormat.Rectangle
        ? network.Visible.Contains(network.UnitId(format))
        : network.Open is { } open && open.Format == format;
}
