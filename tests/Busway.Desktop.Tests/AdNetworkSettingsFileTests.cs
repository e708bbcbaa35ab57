/*
 * Tests how the ad network settings file is read: the copy beside the program, a copy with bad
 * fields, and no copy at all. The first test parses the shipped text directly; the others call
 * Register with a headless host and a temporary folder, then check the returned services and the
 * captured log. xUnit builds a new instance of the class for each test, so folder, host and log
 * start fresh every time.
 */
using Busway.Platform.Hosting;
using Busway.Platform.Services;
using Busway.Platform.Services.Ads;

namespace Busway.Desktop.Tests;

public sealed class AdNetworkSettingsFileTests : IDisposable
{
    private const string Key = "secretKEY0123456789abc";
    private readonly TempFolder folder = new();
    private readonly HeadlessHost host = new();
    private readonly CaptureLogSink logged = new();

    public AdNetworkSettingsFileTests() => host.Log.AddSink(logged);

    public void Dispose()
    {
        host.Shutdown();
        folder.Dispose();
    }

    [Fact]
    public void The_shipped_settings_give_both_networks_a_key_and_every_unit()
    {
        var shipped = Path.Combine(AppContext.BaseDirectory, AdNetworkSettingsFile.FileName);
        var problems = new List<string>();

        var settings = AdNetworksSettings.Parse(File.ReadAllText(shipped), AdNetworkSettingsFile.FileName, problems);

        Assert.Empty(problems);
        foreach (var network in (AdNetworkSettings?[])[settings.Primary, settings.Mediation])
        {
            Assert.NotNull(network);
            Assert.NotEmpty(network.SdkKey);
            // Going through the enum means a newly added format fails here until both networks in
            // the shipped file have a unit for it.
            Assert.All(Enum.GetValues<AdFormat>(), f => Assert.NotEmpty(network.UnitFor(f)));
        }
    }

    [Fact]
    public void A_bad_field_is_named_the_rest_is_used_and_no_key_reaches_the_log()
    {
        // In a $$ string a single brace is plain JSON and only {{Key}} is filled in.
        File.WriteAllText(Path.Combine(folder.Root, AdNetworkSettingsFile.FileName), $$"""
            { "adNetworks": {
                "primary": { "sdkKey": "{{Key}}", "units": { "interstitial": "p/inter" }, "fillRate": "lots" },
                "mediation": { "sdkKey": "{{Key}} with spaces", "units": { "rewarded": "m-rwd" } } } }
            """);

        var networks = AdNetworkSettingsFile.Register(host, folder.Root);

        Assert.Same(networks, host.Services.Get<AdNetworkServices>());
        Assert.True(networks.Primary!.HasSdkKey);
        Assert.Equal("p/inter", networks.Primary.UnitId(AdFormat.Interstitial));
        // Mediation is still created, but the spaces in its key leave it without one.
        Assert.False(networks.Mediation!.HasSdkKey);
        Assert.Contains(logged.Messages, m => m.Contains("busway.settings.json: adNetworks.primary.fillRate", StringComparison.Ordinal));
        Assert.Contains(logged.Messages, m => m.Contains("busway.settings.json: adNetworks.mediation.sdkKey", StringComparison.Ordinal));
        // Matching only the start of Key also catches a key that was logged cut short.
        Assert.DoesNotContain(logged.Messages, m => m.Contains("secretKEY", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_settings_file_the_game_starts_with_no_ad_network()
    {
        var networks = AdNetworkSettingsFile.Register(host, folder.Root);

        Assert.Null(networks.Primary);
        Assert.Null(networks.Mediation);
        Assert.Contains(logged.Messages, m => m.Contains("not found next to the game", StringComparison.Ordinal));
    }
}
