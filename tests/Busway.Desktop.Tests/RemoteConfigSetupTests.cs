/*
 * Checks how the remote configuration settings are read from a JSON file and an optional command
 * line address. Most tests go through the local Load helper, which writes the file into a
 * temporary folder and collects each reported problem in warnings. A bad or missing value must
 * leave a usable default plus one warning, so the tests look at the settings and the warnings
 * together. One test instead loads the settings file from the output folder and fetches the
 * document it names.
 */
using Busway.Platform.Services;

namespace Busway.Desktop.Tests;

public sealed class RemoteConfigSetupTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("busway-settings-").FullName;
    /// <summary>
    /// Filled by the callback given to RemoteConfigSetup.Load. xUnit creates a new instance for
    /// each test case, so it starts empty for every row.
    /// </summary>
    private readonly List<string> warnings = [];

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private RemoteConfigSettings Load(string? content, string? commandLine = null)
    {
        var file = Path.Combine(folder, RemoteConfigSetup.SettingsFileName);
        // Null content writes no file, which is how the missing file case is produced; an empty
        // string would create an empty file instead.
        if (content is not null) File.WriteAllText(file, content);
        return RemoteConfigSetup.Load(file, commandLine, warnings.Add);
    }

    [Fact]
    public async Task The_shipped_settings_file_points_at_the_bundled_document_which_holds_only_known_keys()
    {
        var shipped = Path.Combine(AppContext.BaseDirectory, RemoteConfigSetup.SettingsFileName);
        var settings = RemoteConfigSetup.Load(shipped, null, warnings.Add);

        Assert.Empty(warnings);
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, RemoteConfigSetup.DefaultAddress), settings.Address.File);
        Assert.True(File.Exists(settings.Address.File));
        Assert.Equal(TimeSpan.FromSeconds(5), settings.Timeout);
        var fetched = await new RemoteConfigClient(settings).FetchAsync();
        Assert.Null(fetched.Problem);
        // A key that is not a member name of this enum fails the test, so the bundled document and
        // the enum have to change together.
        Assert.All(fetched.Values!, v => Assert.Contains(v.Key, Enum.GetNames<Busway.Game.Monetization.AD_Placeholders>()));
    }

    [Theory]
    [InlineData("""{ "remoteConfig": { "address": "https://cfg.example.org/b.json", "timeoutSeconds": 2.5 }, "adNetworks": { "x": 1 } }""", "https://cfg.example.org/b.json", 2.5, null)]
    [InlineData("""{ "adNetworks": {} }""", "remote-config.json", 5.0, null)]
    [InlineData("""{ "remoteConfig": { "address": "gopher://old.example.org/" } }""", "remote-config.json", 5.0, "busway.settings.json: remoteConfig.address is not usable: 'gopher:' addresses are not accepted")]
    [InlineData("""{ "remoteConfig": { "address": 12 } }""", "remote-config.json", 5.0, "busway.settings.json: remoteConfig.address must be a string")]
    [InlineData("""{ "remoteConfig": { "timeoutSeconds": 0 } }""", "remote-config.json", 5.0, "busway.settings.json: remoteConfig.timeoutSeconds must be a number of seconds above 0, up to 60")]
    [InlineData("""{ "remoteConfig": { "timeoutSeconds": "5" } }""", "remote-config.json", 5.0, "remoteConfig.timeoutSeconds must be a number")]
    [InlineData("""{ "remoteConfig": { "adress": "x.json" } }""", "remote-config.json", 5.0, "busway.settings.json: remoteConfig.adress is not a setting")]
    [InlineData("""{ "remoteConfig": true }""", "remote-config.json", 5.0, "busway.settings.json: remoteConfig must be an object")]
    [InlineData("""{ "remoteConfig": { """, "remote-config.json", 5.0, "busway.settings.json: not valid JSON")]
    [InlineData(null, "remote-config.json", 5.0, "busway.settings.json: not found next to the executable")]
    public void The_section_is_read_and_a_bad_value_names_the_file_and_field_and_keeps_its_default(string? content, string address, double seconds, string? warning)
    {
        var settings = Load(content);

        // A relative address is resolved against the folder of the settings file:
        // "remote-config.json" becomes that file inside the temporary folder, while an https
        // address stays as written.
        var expected = address.StartsWith("https:", StringComparison.Ordinal) ? address : Path.Combine(folder, address);
        Assert.Equal(expected, settings.Address.ToString());
        Assert.Equal(TimeSpan.FromSeconds(seconds), settings.Timeout);
        // With a warning expected there must be exactly one, and the row may give only a part of
        // its text.
        if (warning is null) Assert.Empty(warnings);
        else Assert.Contains(warning, Assert.Single(warnings));
    }

    [Fact]
    public void The_command_line_address_wins_over_the_settings_file()
    {
        // Both addresses are valid, so the result shows precedence and not a fallback from a bad
        // value.
        var settings = Load("""{ "remoteConfig": { "address": "https://cfg.example.org/b.json" } }""", "http://127.0.0.1:9/c.json");

        Assert.Equal("http://127.0.0.1:9/c.json", settings.Address.Web?.ToString());
    }
}
