/*
 * Tries every pairing of a full-screen ad already up with a second request, over two scripted
 * networks that share one screen object recording overlaps. The test puts the first ad up, makes
 * the second request and checks that neither network's count of show calls grew. It then closes
 * the first ad, waits out the guard time and repeats the request, which must now succeed. Request
 * and ComeBackAfter choose the network by setting a remote-config switch just before they act.
 */
using Busway.Game.Monetization;
using Busway.Platform.Services.Ads;

namespace Busway.Game.Tests.Monetization;

/// <summary>
/// One full-screen ad at a time across both networks: while an interstitial, a rewarded video or an app-open ad is
/// up, no other full-screen ad is asked of either network, whether the game asks or the player comes back to the window.
/// </summary>
public sealed class FullScreenAdGateTests : GameTest
{
    private static readonly AdFormat[] FullScreen = [AdFormat.Interstitial, AdFormat.Rewarded, AdFormat.AppOpen];

    private readonly ScriptedAdNetwork.SharedScreen screen = new();
    private readonly ScriptedAdNetwork primary;
    private readonly ScriptedAdNetwork mediation;
    private int completed;
    private int paid;

    public FullScreenAdGateTests()
    {
        primary = new ScriptedAdNetwork("Primary") { AutoLoad = true, Screen = screen };
        mediation = new ScriptedAdNetwork("Mediation") { AutoLoad = true, Screen = screen };
    }

    /// <summary>
    /// Three formats up, two networks, four next steps and two networks for those make 3 × 2 × 4 ×
    /// 2 = 48 rows.
    /// </summary>
    public static TheoryData<AdFormat, bool, AdFormat?, bool> Cases()
    {
        var data = new TheoryData<AdFormat, bool, AdFormat?, bool>();
        foreach (var up in FullScreen)
        {
            foreach (var upFirst in (bool[])[true, false])
            {
                // A second request of each format, or (null) the player coming back after 40 s away.
                foreach (var next in FullScreen.Select(f => (AdFormat?)f).Append(null))
                {
                    foreach (var nextFirst in (bool[])[true, false]) data.Add(up, upFirst, next, nextFirst);
                }
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void No_full_screen_ad_is_asked_for_over_another_and_the_screen_is_free_again_once_it_closes(AdFormat up, bool upFirst, AdFormat? next, bool nextFirst)
    {
        // With no app-open ad at start the screen is empty for the first request, and a capping
        // time of zero keeps the repeated interstitial from being held back by the clock.
        AdTest.Store(Host, [(AD_Placeholders.CanShowAppOpenOnStart, false)], cappingSeconds: 0);
        AdTest.Build(Host, primary, mediation);
        Host.RunFor(1);
        var upNetwork = upFirst ? primary : mediation;
        Request(up, upFirst);
        Host.Step(2);
        Assert.Equal(up, upNetwork.Open?.Format);

        // Taken once the first ad is up, so any growth later can come only from the second
        // request.
        var asked = (primary.ShowCalls.Count, mediation.ShowCalls.Count);
        var done = completed;
        if (next is { } format) Request(format, nextFirst);
        else ComeBackAfter(40, appOpenFirst: nextFirst);
        Host.Step(2);

        Assert.Empty(screen.Overlaps);
        Assert.Equal(asked, (primary.ShowCalls.Count, mediation.ShowCalls.Count));
        Assert.Equal(up, upNetwork.Open?.Format);
        // A refused interstitial still calls back, so the game flow waiting on it moves on. A
        // refused rewarded video pays nothing, which the last line of the test checks.
        if (next == AdFormat.Interstitial) Assert.Equal(done + 1, completed);

        // The first ad ends: the screen is free, and the same request, or return, now brings its ad.
        upNetwork.Earn();
        upNetwork.Close();
        Host.Step(2);
        // Waits past the guard that follows a full-screen ad, which would otherwise still hold
        // back the app-open ad on return.
        Host.RunFor(AdsManagerWrapper.AdShownGuardSeconds + 1);
        if (next is { } again) Request(again, nextFirst);
        else ComeBackAfter(40, appOpenFirst: nextFirst);
        Host.Step(2);
        var nextNetwork = nextFirst ? primary : mediation;
        Assert.Equal(next ?? AdFormat.AppOpen, nextNetwork.Open?.Format);
        Assert.Empty(screen.Overlaps);
        // Earn was called whatever the format, yet only a rewarded first ad pays. A rewarded
        // second ad is shown but not earned here, so it adds nothing.
        Assert.Equal(up == AdFormat.Rewarded ? 1 : 0, paid);
    }

    private void Request(AdFormat format, bool first)
    {
        SetSwitch(Selector(format), first);
        switch (format)
        {
            case AdFormat.Interstitial: Tamlo_AdsManager.ShowInterstitial(AD_Placeholders.CareerComInter, "career_lvl_com_inter_", () => completed++); break;
            case AdFormat.Rewarded: Tamlo_AdsManager.ShowRewardedVideo(AD_Placeholders.Default, "skip_Lvl_called", () => paid++); break;
            default: Tamlo_AdsManager.ShowAppOpen(); break;
        }
    }

    private void ComeBackAfter(double seconds, bool appOpenFirst)
    {
        SetSwitch(AD_Placeholders.AdmobAppOpen, appOpenFirst);
        Host.NotifyFocusLost();
        // These frames let the guard run out while the player is away, so in the first half of the
        // test only the ad still on screen can keep the app-open ad back. The clock then jumps
        // without running frames, making the absence at least the given seconds.
        Host.RunFor(AdsManagerWrapper.AdShownGuardSeconds + 1);
        Host.Clock.Advance(seconds);
        Host.Step();
        Host.NotifyFocusRegained();
    }

    private static AD_Placeholders Selector(AdFormat format) => format switch
    {
        AdFormat.Interstitial => AD_Placeholders.AdmobInterstitial,
        AdFormat.Rewarded => AD_Placeholders.AdmobRewardedVideo,
        _ => AD_Placeholders.AdmobAppOpen,
    };

    /// <summary>
    /// Changes the stored entry in place, so AdTest.Store must have run first and the member must
    /// be in the list; otherwise this throws.
    /// </summary>
    private static void SetSwitch(AD_Placeholders member, bool value) =>
        RemoteConfigManager.Instance!.remoteConfigVariables.Find(v => v.placeholderName == member)!.boolValue = value;
}
