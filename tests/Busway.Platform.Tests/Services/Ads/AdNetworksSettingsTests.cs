/*
 * Feeds JSON text to the ad settings parser and checks both what it returns and what it adds to
 * the caller's problem list. Faults in the data are reported there instead of thrown, each message
 * starting with the file name passed in. A rejected key is left empty while the rest of its
 * network still loads.
 */
using Busway.Platform.Services.Ads;

namespace Busway.Platform.Tests.Services.Ads;

public sealed class AdNetworksSettingsTests
{
    /// <summary>
    /// Has 21 characters, within the accepted 16 to 128, made of letters, digits, an underscore and
    /// a hyphen.
    /// </summary>
    private const string Key = "abcdEFGH1234_-xyZ0987";

    [Fact]
    public void A_full_section_gives_each_network_its_key_units_and_behaviour()
    {
        var problems = new List<string>();
        var settings = AdNetworksSettings.Parse($$"""
            { "remoteConfig": { "url": "remote-config.json" },
              "adNetworks": {
                "primary": { "network": "First Ads", "sdkKey": "{{Key}}", "fillRate": 0.5, "loadSeconds": 2, "rewardSeconds": 15,
                  "units": { "interstitial": "f/inter", "rewarded": "f/rwd", "banner": "f/ban", "rectangle": "f/rect", "appOpen": "f/open" } },
                "mediation": { "sdkKey": "{{Key}}", "units": { "interstitial": "m-inter" } } } }
            """, "busway.settings.json", problems);

        Assert.Empty(problems);
        var first = settings.Primary!;
        Assert.Equal(("First Ads", Key, 0.5, 2.0, 15.0), (first.Network, first.SdkKey, first.FillRate, first.LoadSeconds, first.RewardSeconds));
        Assert.Equal(["f/inter", "f/rwd", "f/ban", "f/rect", "f/open"],
            (string[])[first.UnitFor(AdFormat.Interstitial), first.UnitFor(AdFormat.Rewarded), first.UnitFor(AdFormat.Banner), first.UnitFor(AdFormat.Rectangle), first.UnitFor(AdFormat.AppOpen)]);
        // No name was given for this network, so the parser's own label appears; a unit that was
        // left out reads as an empty string, not null.
        Assert.Equal("Mediation network", settings.Mediation!.Network);
        Assert.Equal("", settings.Mediation.UnitFor(AdFormat.Rewarded));
        Assert.DoesNotContain(Key, first.ToString());
    }

    /// <summary>
    /// Each input has one fault and must give one problem, with no follow-on: the unknown network
    /// third is reported for its name alone, not for a missing key as well. A fillRate of 2 lies
    /// outside 0 to 1, and text that breaks off is reported as invalid JSON, not thrown.
    /// </summary>
    [Theory]
    [InlineData("""{ "adNetworks": { "primary": { "sdkKey": "short" } } }""", "adNetworks.primary.sdkKey must be a string of 16 to 128")]
    [InlineData("""{ "adNetworks": { "primary": { "sdkKey": 12345678901234567890 } } }""", "adNetworks.primary.sdkKey must be")]
    [InlineData("""{ "adNetworks": { "primary": { "units": {} } } }""", "adNetworks.primary.sdkKey is missing")]
    [InlineData("""{ "adNetworks": { "primary": { "sdkKey": "KEYKEYKEYKEYKEYKEY", "units": { "interstitial": "has space" } } } }""", "adNetworks.primary.units.interstitial must be a unit identifier")]
    [InlineData("""{ "adNetworks": { "primary": { "sdkKey": "KEYKEYKEYKEYKEYKEY", "units": { "video": "x" } } } }""", "adNetworks.primary.units.video is not a known ad format")]
    [InlineData("""{ "adNetworks": { "primary": { "sdkKey": "KEYKEYKEYKEYKEYKEY", "fillRate": 2 } } }""", "adNetworks.primary.fillRate must be a number from 0 to 1")]
    [InlineData("""{ "adNetworks": { "third": {} } }""", "adNetworks.third is not a known network")]
    [InlineData("""{ "adNetworks": [] }""", "adNetworks must be an object")]
    [InlineData("""{ "adNetworks": """, "not valid JSON")]
    public void A_bad_field_is_named_with_the_file_and_the_rest_still_loads(string json, string expected)
    {
        var problems = new List<string>();

        AdNetworksSettings.Parse(json, "busway.settings.json", problems);

        var problem = Assert.Single(problems);
        Assert.StartsWith("busway.settings.json: ", problem);
        Assert.Contains(expected, problem);
    }

    [Fact]
    public void A_rejected_key_is_never_quoted_and_leaves_its_network_without_ads()
    {
        var problems = new List<string>();
        // Long enough at 35 characters, so it is the spaces or punctuation that get it refused. It
        // contains the word that the check below looks for in the messages.
        const string secret = "not a valid key but still a secret!";

        var settings = AdNetworksSettings.Parse($$"""{ "adNetworks": { "mediation": { "sdkKey": "{{secret}}", "units": { "banner": "b" } } } }""", "s.json", problems);

        Assert.DoesNotContain(problems, p => p.Contains("secret", StringComparison.Ordinal));
        Assert.Equal("", settings.Mediation!.SdkKey);
        Assert.Equal("b", settings.Mediation.BannerUnit);
    }

    /// <summary>
    /// An absent section is allowed and gives null networks, unlike one of the wrong type, which is
    /// reported.
    /// </summary>
    [Fact]
    public void A_file_without_the_section_has_no_networks_and_no_problem()
    {
        var problems = new List<string>();
        var settings = AdNetworksSettings.Parse("""{ "remoteConfig": {} }""", "s.json", problems);
        Assert.Empty(problems);
        Assert.Null(settings.Primary);
        Assert.Null(settings.Mediation);
    }
}
