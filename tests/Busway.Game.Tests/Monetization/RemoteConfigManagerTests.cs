/*
 * Runs RemoteConfigManager inside a headless host and checks the values it reports, stores in
 * preferences and logs. Manager() creates the component and steps one frame, in which an online
 * manager starts its fetch; FetchArrives() then lets the loopback server answer, awaits the fetch
 * and steps the frame that takes the result in. Stored preferences and network reachability must
 * be set before the component is created, because its starting values depend on them. xUnit builds
 * a new instance of the class for each case, so the server, clock and folder are not shared
 * between cases.
 */
using Busway.Game.Monetization;
using Busway.Platform.Hosting;
using Busway.Platform.Services;
using Busway.Platform.Storage;

namespace Busway.Game.Tests.Monetization;

public sealed class RemoteConfigManagerTests : GameTest
{
    private readonly LoopbackServer server = new();
    /// <summary>
    /// Handed to each RemoteConfigClient built here as its time source, so a fetch times out only
    /// when a test advances this clock, however long the run really takes.
    /// </summary>
    private readonly ManualTimeProvider clock = new();
    private readonly TempFolder temp = new();

    // A loopback answer can come back within the frame that asked for it; held, it arrives when a test lets it.
    public RemoteConfigManagerTests() => server.HoldAnswers();

    /// <summary>
    /// The base class goes first, while the server and folder still exist for anything its teardown
    /// touches. The folder goes last because tests keep a preference file and a named pipe in it.
    /// </summary>
    public override void Dispose()
    {
        base.Dispose();
        server.Dispose();
        temp.Dispose();
    }

    private static RemoteConfigVariable Entry(AD_Placeholders member, RemoteConfigVariableType type) => new() { placeholderName = member, variableType = type };

    /// <summary>
    /// The two switches leave variableType at its default, which has to be the boolean kind for
    /// these tests to hold. Their defaults differ (false and true), so a test can see a change in
    /// either direction.
    /// </summary>
    private static List<RemoteConfigVariable> SceneEntries() =>
    [
        new() { placeholderName = AD_Placeholders.HideAllAds, boolValue = false },
        new() { placeholderName = AD_Placeholders.CanShowBanner, boolValue = true },
        new() { placeholderName = AD_Placeholders.interCappingTime, variableType = RemoteConfigVariableType.IntegerType, integerValue = 30 },
    ];

    /// <summary>
    /// The 5 s timeout is repeated in the timeout test, both in the clock advance and in the
    /// expected warning. Parse gives null for an address it rejects, and the reason is discarded
    /// here.
    /// </summary>
    private RemoteConfigClient Client() =>
        new(new RemoteConfigSettings { Address = RemoteConfigAddress.Parse(server.Address.ToString(), temp.Root, out _)!, Timeout = TimeSpan.FromSeconds(5) }, clock);

    /// <summary>
    /// Passing online: false leaves the manager without a client, which is separate from the device
    /// reporting no network. Entries and client are set in the callback so that they are in place
    /// before the first frame.
    /// </summary>
    private RemoteConfigManager Manager(List<RemoteConfigVariable>? entries = null, bool online = true)
    {
        var manager = Add<RemoteConfigManager>("RemoteConfig", m =>
        {
            m.remoteConfigVariables = entries ?? SceneEntries();
            m.Client = online ? Client() : null;
        });
        Host.Step();
        return manager;
    }

    /// <summary>
    /// Needs a fetch under way. Awaiting it only brings the result in; the step afterwards applies
    /// or rejects it and clears PendingFetch. Failed fetches pass through here too, so the task
    /// must complete normally and carry the failure as a result, not throw.
    /// </summary>
    private async Task FetchArrives(RemoteConfigManager manager)
    {
        Assert.NotNull(manager.PendingFetch);
        server.ReleaseAnswers();
        await manager.PendingFetch;
        Host.Step();
        Assert.Null(manager.PendingFetch);
    }

    /// <summary>
    /// Covers every warning the host logged, not just those about remote configuration, so
    /// Assert.Single and Assert.Empty also fail on an unrelated one.
    /// </summary>
    private List<string> Warnings() => [.. Logged.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message)];

    [Fact]
    public async Task A_served_document_is_applied_on_a_frame_after_it_arrives_and_a_key_it_lacks_turns_off()
    {
        // CanShowBanner is left out on purpose: its scene default is true, so reading false later
        // proves that the missing key turned it off.
        server.Body = """{ "HideAllAds": true, "interCappingTime": 45 }""";
        var manager = Manager();
        server.ReleaseAnswers();
        await manager.PendingFetch!;

        // Arrived, but readers see it only once a frame has taken it in.
        Assert.False(manager.isInitialized);
        Assert.True(manager.GetRemoteConfigBoolValue(AD_Placeholders.CanShowBanner));
        await FetchArrives(manager);

        Assert.True(manager.isInitialized);
        Assert.True(manager.GetRemoteConfigBoolValue(AD_Placeholders.HideAllAds));
        Assert.Equal(45, manager.GetRemoteConfigIntegerValue(AD_Placeholders.interCappingTime));
        Assert.False(manager.GetRemoteConfigBoolValue(AD_Placeholders.CanShowBanner));
        // The fallback of 1 separates a stored 0 from a key that was never written.
        Assert.Equal(0, Host.Preferences.GetInt("CanShowBanner", 1));
        Assert.Contains(RemoteConfigManager.AppliedLine, Logged.Messages);
        Assert.Empty(Warnings());
    }

    [Theory]
    [InlineData(RemoteConfigVariableType.BoolType, "true", 1)]
    [InlineData(RemoteConfigVariableType.BoolType, "false", 0)]
    [InlineData(RemoteConfigVariableType.IntegerType, "-45", -45)]
    [InlineData(RemoteConfigVariableType.FloatType, "2.75", 2.75f)]
    [InlineData(RemoteConfigVariableType.StringType, "\"late shift\"", "late shift")]
    public async Task Each_kind_of_value_is_stored_in_its_form_and_the_next_offline_run_starts_from_it(RemoteConfigVariableType type, string json, object stored)
    {
        const AD_Placeholders member = AD_Placeholders.CurrentVersion;
        var file = temp.File("prefs.db");
        // Must come before the manager is created, so that the values it stores go to the file the
        // second host opens.
        Host.UsePreferences(PreferenceStore.Open(file, Host.Log));
        server.Body = $$"""{ "CurrentVersion": {{json}} }""";
        await FetchArrives(Manager([Entry(member, type)]));

        var key = member.ToString();
        // The fallbacks (NaN, "?" and 99) match no expected value, so a key that was not stored
        // fails the comparison. Booleans are stored as the integers 0 and 1 and share the last
        // arm.
        object actual = type switch
        {
            RemoteConfigVariableType.FloatType => Host.Preferences.GetFloat(key, float.NaN),
            RemoteConfigVariableType.StringType => Host.Preferences.GetString(key, "?"),
            _ => Host.Preferences.GetInt(key, 99),
        };
        Assert.Equal(stored, actual);

        // The next launch, offline, with other scene defaults: the stored values win.
        var next = new HeadlessHost();
        // The first host has not been shut down here, so the value must already be where a second
        // reader of the file can find it.
        next.UsePreferences(PreferenceStore.Open(file, next.Log));
        next.Device.IsNetworkReachable = false;
        var entry = Entry(member, type);
        // Gives a boolean entry the opposite of its stored value: stored 1 gives false, stored 0
        // gives true. For other kinds the first half is already true, which skips the cast;
        // unboxing a float or string as int would throw.
        entry.boolValue = type != RemoteConfigVariableType.BoolType || (int)stored == 0;
        entry.integerValue = 7;
        entry.floatValue = 7;
        entry.stringValue = "scene";
        var again = next.CreateObject("RemoteConfig").AddComponent<RemoteConfigManager>(m => m.remoteConfigVariables = [entry]);
        next.Step();

        object read = type switch
        {
            RemoteConfigVariableType.BoolType => again.GetRemoteConfigBoolValue(member) ? 1 : 0,
            RemoteConfigVariableType.IntegerType => again.GetRemoteConfigIntegerValue(member),
            RemoteConfigVariableType.FloatType => again.GetRemoteConfigFloatValue(member),
            _ => again.GetRemoteConfigStringValue(member),
        };
        Assert.Equal(stored, read);
        // Starting from stored values does not count as initialized; that takes an applied
        // document.
        Assert.False(again.isInitialized);
        // This host was created by the test itself, so the test has to shut it down.
        next.Shutdown();
    }

    [Theory]
    [InlineData(RemoteConfigVariableType.BoolType)]
    [InlineData(RemoteConfigVariableType.IntegerType)]
    [InlineData(RemoteConfigVariableType.FloatType)]
    [InlineData(RemoteConfigVariableType.StringType)]
    public void A_key_the_document_lacks_reads_as_off_zero_or_empty_whatever_the_scene_default_and_is_stored_so(RemoteConfigVariableType type)
    {
        const AD_Placeholders member = AD_Placeholders.CurrentVersion;
        var entry = Entry(member, type);
        entry.boolValue = true;
        entry.integerValue = 7;
        entry.floatValue = 7;
        entry.stringValue = "scene";
        var manager = Manager([entry], online: false);

        // Calls the apply step directly with no keys at all. A null result means the document was
        // accepted; otherwise the defaults set above would stay.
        Assert.Null(manager.ApplyRemoteConfig([]));

        // One tuple serves all four kinds: the slot of the kind under test holds the real reading
        // and the others repeat the expected value. An integer entry, for example, compares
        // (false, reading, 0, "") with (false, 0, 0, "").
        Assert.Equal((false, 0, 0f, ""), type switch
        {
            RemoteConfigVariableType.BoolType => (manager.GetRemoteConfigBoolValue(member), 0, 0f, ""),
            RemoteConfigVariableType.IntegerType => (false, manager.GetRemoteConfigIntegerValue(member), 0f, ""),
            RemoteConfigVariableType.FloatType => (false, 0, manager.GetRemoteConfigFloatValue(member), ""),
            _ => (false, 0, 0f, manager.GetRemoteConfigStringValue(member)),
        });
        var key = member.ToString();
        Assert.Equal((0, 0f, ""), type switch
        {
            RemoteConfigVariableType.FloatType => (0, Host.Preferences.GetFloat(key, float.NaN), ""),
            RemoteConfigVariableType.StringType => (0, 0f, Host.Preferences.GetString(key, "?")),
            _ => (Host.Preferences.GetInt(key, 99), 0f, ""),
        });
    }

    [Fact]
    public void Offline_the_stored_values_overlay_the_scene_defaults_and_nothing_is_fetched_until_the_network_returns()
    {
        // A stored 2 must read as true, so a stored switch is on for more than exactly 1. The
        // stored 12 beats the scene's 30, while CanShowBanner has no stored value and keeps its
        // scene default.
        Host.Preferences.SetInt("HideAllAds", 2);
        Host.Preferences.SetInt("interCappingTime", 12);
        Host.Device.IsNetworkReachable = false;
        var manager = Manager();

        Assert.True(manager.GetRemoteConfigBoolValue(AD_Placeholders.HideAllAds));
        Assert.Equal(12, manager.GetRemoteConfigIntegerValue(AD_Placeholders.interCappingTime));
        Assert.True(manager.GetRemoteConfigBoolValue(AD_Placeholders.CanShowBanner));
        Assert.Null(manager.PendingFetch);
        Assert.Equal(0, server.Requests);

        Host.Device.IsNetworkReachable = true;
        // The call starts the fetch itself: PendingFetch is set before another frame is stepped.
        manager.InitializeAfterInternet();
        Assert.NotNull(manager.PendingFetch);
    }

    /// <summary>
    /// Each row holds a body, an HTTP status and a fragment the warning must contain. Some rows
    /// carry a valid value beside the fault, such as HideAllAds false with an unknown key, to show
    /// that nothing is applied in part. The last body is 11 bytes over the limit, the length of the
    /// JSON around the filler, and must be refused for its size although its key is unknown too.
    /// </summary>
    public static TheoryData<string, int, string> BadDocuments => new()
    {
        { "{ \"HideAllAds\": tru", 200, "not valid JSON" },
        { "[true, false]", 200, "the document is a JSON array, not an object" },
        { "{ \"HideAllAds\": false, \"ShowEverything\": true }", 200, "unknown key 'ShowEverything'" },
        { "{ \"HideAllAds\": \"no\" }", 200, "'HideAllAds' must be true or false, got a string" },
        { "{ \"interCappingTime\": 2.5 }", 200, "'interCappingTime' must be a whole number, got the number 2.5" },
        { "{ \"interCappingTime\": true }", 200, "'interCappingTime' must be a whole number, got true" },
        { "{ \"interCappingTime\": 1, \"interCappingTime\": 2 }", 200, "the key 'interCappingTime' appears twice" },
        { "{ \"HideAllAds\": false }", 503, "HTTP 503" },
        { "{ \"x\": \"" + new string('a', RemoteConfigClient.MaxDocumentBytes) + "\" }", 200, "larger than 64 KiB" },
    };

    [Theory]
    [MemberData(nameof(BadDocuments))]
    public async Task A_bad_document_keeps_the_last_good_values_and_says_why_in_one_line(string body, int status, string reason)
    {
        // The last good fetch, as a previous run stored it.
        Host.Preferences.SetInt("HideAllAds", 1);
        Host.Preferences.SetInt("CanShowBanner", 0);
        // The stored values 1, 0 and 45 all differ from the scene defaults false, true and 30, so
        // falling back to the scene would show as clearly as applying the bad document.
        Host.Preferences.SetInt("interCappingTime", 45);
        server.Body = body;
        server.Status = status;
        var manager = Manager();
        await FetchArrives(manager);

        Assert.False(manager.isInitialized);
        Assert.True(manager.GetRemoteConfigBoolValue(AD_Placeholders.HideAllAds));
        Assert.False(manager.GetRemoteConfigBoolValue(AD_Placeholders.CanShowBanner));
        Assert.Equal(45, manager.GetRemoteConfigIntegerValue(AD_Placeholders.interCappingTime));
        // A rejected document must leave the preferences alone too, or the next launch would start
        // from its values.
        Assert.Equal((1, 0, 45), (Host.Preferences.GetInt("HideAllAds"), Host.Preferences.GetInt("CanShowBanner"), Host.Preferences.GetInt("interCappingTime")));
        var warning = Assert.Single(Warnings());
        Assert.Contains(reason, warning);
        Assert.Contains(server.Address.ToString(), warning);
        Assert.DoesNotContain(RemoteConfigManager.AppliedLine, Logged.Messages);

        // Retried and failing alike, it is not said again.
        manager.InitializeAfterInternet();
        await FetchArrives(manager);
        Assert.Single(Warnings());
        Assert.Equal(45, manager.GetRemoteConfigIntegerValue(AD_Placeholders.interCappingTime));
    }

    [LinuxTheory]
    [InlineData("fifo", "named pipe (FIFO)")]
    [InlineData("/dev/zero", "device")]
    [InlineData("/dev/tty", "device")]
    public async Task A_pipe_or_a_device_as_the_address_keeps_the_last_good_values_and_says_so_in_one_line(string name, string kind)
    {
        var path = name == "fifo" ? Path.Combine(temp.Root, "remote.fifo") : name;
        if (name == "fifo")
        {
            // The pipe must exist before the address is used, hence the wait for the command to
            // end. Nothing ever opens it for writing, so a plain blocking open for reading would
            // hang.
            using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path]);
            mkfifo.WaitForExit();
        }

        Host.Preferences.SetInt("interCappingTime", 45);
        var manager = Add<RemoteConfigManager>("RemoteConfig", m =>
        {
            m.remoteConfigVariables = SceneEntries();
            m.Client = new(new RemoteConfigSettings { Address = RemoteConfigAddress.Parse(path, temp.Root, out _)! }, clock);
        });
        Host.Step();
        // The clock stands still: the fetch ends without waiting for its timeout or for a writer, often within the
        // frame that started it.
        if (manager.PendingFetch is { } fetch) await fetch.WaitAsync(TimeSpan.FromMinutes(1));
        // Takes in the result if the fetch outlasted the first frame; if it ended within that
        // frame, PendingFetch may already be null and this step changes nothing.
        Host.Step();
        Assert.Null(manager.PendingFetch);

        Assert.False(manager.isInitialized);
        Assert.Equal(45, manager.GetRemoteConfigIntegerValue(AD_Placeholders.interCappingTime));
        Assert.Equal($"Remote configuration from {MessageText.Shown(path)} not applied: the address is a {kind}, not a regular file; keeping the last good values.", Assert.Single(Warnings()));
    }

    [Fact]
    public async Task A_document_from_another_host_is_applied_and_the_move_is_logged_once()
    {
        var manager = Add<RemoteConfigManager>("RemoteConfig", m =>
        {
            m.remoteConfigVariables = SceneEntries();
            // The handler stands in for the network, so no held answer has to be released and the
            // fetch may finish within the first frame.
            m.Client = new(new RemoteConfigSettings { Address = RemoteConfigAddress.Parse("http://cfg.example.org/start", temp.Root, out _)! }, clock, new Moved());
        });
        Host.Step();
        if (manager.PendingFetch is { } fetch) await fetch;
        Host.Step();

        Assert.True(manager.isInitialized);
        Assert.Equal(60, manager.GetRemoteConfigIntegerValue(AD_Placeholders.interCappingTime));
        // Passes only if exactly one logged message equals this text, which checks the wording and
        // that it is not repeated.
        Assert.Single(Logged.Messages, "Remote configuration: http://cfg.example.org/start redirected to https://cdn.example.net/busway/config.json.");
        Assert.Empty(Warnings());
    }

    // Sends the start address on to another host, which serves the document.
    private sealed class Moved : HttpMessageHandler
    {
        /// <summary>
        /// Answers the start host with a 302 and any other host with the document. It does not
        /// follow the redirect itself, so the value 60 is reached only if the client sends a second
        /// request to the new location.
        /// </summary>
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            var response = request.RequestUri!.Host == "cfg.example.org"
                ? new HttpResponseMessage(System.Net.HttpStatusCode.Found) { Headers = { Location = new Uri("https://cdn.example.net/busway/config.json") } }
                : new HttpResponseMessage(System.Net.HttpStatusCode.OK) { Content = new StringContent("""{ "interCappingTime": 60 }""") };
            return Task.FromResult(response);
        }
    }

    [Fact]
    public async Task A_server_that_never_answers_times_out_and_a_later_try_applies_the_document()
    {
        server.Hang = true;
        var manager = Manager();
        // Waits until the request has reached the server, so the count of 1 is certain and the
        // clock is not moved before the fetch is under way.
        await server.FirstRequest;
        Assert.Equal(1, server.Requests);
        // Frames alone do not advance the client's clock, so the fetch stays pending and readers
        // still get the scene defaults.
        Host.RunFor(2);
        Assert.NotNull(manager.PendingFetch);
        Assert.True(manager.GetRemoteConfigBoolValue(AD_Placeholders.CanShowBanner));

        // Advances by exactly the client's timeout, which must be enough to end the fetch.
        // FetchArrives also releases held answers, but the server is still hanging, so the result
        // is the timeout.
        clock.Advance(TimeSpan.FromSeconds(5));
        await FetchArrives(manager);
        Assert.Contains("no answer within 5 s", Assert.Single(Warnings()));
        Assert.Equal(30, manager.GetRemoteConfigIntegerValue(AD_Placeholders.interCappingTime));

        server.Hang = false;
        server.Body = """{ "interCappingTime": 60 }""";
        // A new fetch can start because the frame that took in the timeout cleared the previous
        // one.
        manager.InitializeAfterInternet();
        await FetchArrives(manager);
        Assert.True(manager.isInitialized);
        Assert.Equal(60, manager.GetRemoteConfigIntegerValue(AD_Placeholders.interCappingTime));
    }

    [Fact]
    public void A_custom_switch_is_stored_at_once_and_an_applied_fetch_replaces_it()
    {
        var manager = Manager(online: false);
        manager.SetCustomBoolPlaceholder(AD_Placeholders.HideAllAds, true);
        Assert.True(manager.GetRemoteConfigBoolValue(AD_Placeholders.HideAllAds));
        Assert.Equal(1, Host.Preferences.GetInt("HideAllAds"));

        // The document's false must overwrite both the value in memory and the stored 1, so a
        // custom switch lasts only until the next applied document.
        Assert.Null(manager.ApplyRemoteConfig([new("HideAllAds", System.Text.Json.JsonDocument.Parse("false").RootElement)]));
        Assert.False(manager.GetRemoteConfigBoolValue(AD_Placeholders.HideAllAds));
        Assert.Equal(0, Host.Preferences.GetInt("HideAllAds"));
    }
}
