/*
 * Checks what the ad managers ask of two scripted networks for their banners. Each test stores
 * remote switches first, since they decide which network serves a format, then builds the managers
 * and runs the host for a second so that the first requests go out. The assertions read what the
 * networks recorded: sizes, parameters, loads under way and visible units.
 */
using Busway.Game.Monetization;
using Busway.Platform.Services.Ads;

namespace Busway.Game.Tests.Monetization;

/// <summary>What the managers ask of a network for its banners: the strip's size, the mediation strip's adaptive parameter, and a rectangle banner tried again after a failed load.</summary>
public sealed class AdBannerRequestTests : GameTest
{
    /// <summary>
    /// Loads finish by themselves unless a test turns AutoLoad off and completes them by hand.
    /// </summary>
    private readonly ScriptedAdNetwork primary = new("Primary") { AutoLoad = true };
    private readonly ScriptedAdNetwork mediation = new("Mediation") { AutoLoad = true };

    /// <summary>
    /// The width is the safe area divided by the scale factor, with the fraction dropped: 1279 /
    /// 1.5 = 852.67 gives 852, not 853. A safe area of 0 falls back to the screen width, so 1280 /
    /// 2 gives 640.
    /// </summary>
    public static TheoryData<int, int, float, int> WidthCases() => new()
    {
        // safe-area width (px), screen width (px), scale factor, banner width asked for
        { 1000, 1200, 3f, 333 },
        { 1279, 1280, 1.5f, 852 },
        { 1280, 1280, 1f, 1280 },
        { 0, 1280, 2f, 640 },
        { 0, 1000, 3f, 333 },
    };

    [Theory]
    [MemberData(nameof(WidthCases))]
    public void The_first_networks_strip_spans_the_safe_area_in_whole_units_and_its_rectangle_is_300_by_250(int safeArea, int screen, float scale, int width)
    {
        (primary.SafeAreaWidth, primary.ScreenWidth, primary.ScaleFactor) = (safeArea, screen, scale);
        AdTest.Store(Host, [(AD_Placeholders.AdmobBanner, true), (AD_Placeholders.AdmobAdaptiveBanner, true)]);
        AdTest.Build(Host, primary, mediation);
        Host.RunFor(1);

        Assert.Equal(new AdSize(width, 50), primary.BannerSizes[primary.UnitId(AdFormat.Banner)]);
        Assert.Equal(AdSize.MediumRectangle, primary.BannerSizes[primary.UnitId(AdFormat.Rectangle)]);
        Assert.Contains(primary.UnitId(AdFormat.Banner), primary.Visible);
    }

    [Fact]
    public void The_mediation_strip_is_created_adaptive()
    {
        // With this switch off the strip comes from the mediation network instead of the first
        // one.
        AdTest.Store(Host, [(AD_Placeholders.AdmobBanner, false)]);
        AdTest.Build(Host, primary, mediation);
        Host.RunFor(1);

        Assert.Equal("true", mediation.Parameters[(mediation.UnitId(AdFormat.Banner), "adaptive_banner")]);
        Assert.Contains(mediation.UnitId(AdFormat.Banner), mediation.Visible);
    }

    [Fact]
    public void A_failed_mediation_rectangle_load_is_tried_again_when_the_rectangle_is_next_asked_for_and_shows_once_loaded()
    {
        // Turned off before Build, because the rectangle's first load starts within the second
        // that follows and has to stay open until the test fails it.
        mediation.AutoLoad = false;
        AdTest.Store(Host, [(AD_Placeholders.AdmobAdaptiveBanner, false), (AD_Placeholders.CanShowAdaptiveBanner, true)]);
        AdTest.Build(Host, primary, mediation);
        Host.RunFor(1);
        var rect = mediation.UnitId(AdFormat.Rectangle);
        Assert.Contains(rect, mediation.Loading);
        mediation.Complete(rect, ok: false);
        Host.Step(2);

        Tamlo_AdsManager.ShowAdaptiveBanner();
        // Checked without a step in between: the request itself starts the new load.
        Assert.Contains(rect, mediation.Loading);
        mediation.Complete(rect, ok: true);
        Host.Step(2);
        // Shown on completion without a second request, since the earlier one is still wanted.
        Assert.Contains(rect, mediation.Visible);

        // Once loaded it is shown, not loaded again.
        Tamlo_AdsManager.HideAdaptiveBanner();
        Tamlo_AdsManager.ShowAdaptiveBanner();
        Assert.DoesNotContain(rect, mediation.Loading);
        Assert.Contains(rect, mediation.Visible);
    }
}
