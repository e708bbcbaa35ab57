using Busway.Platform.Services;

namespace Busway.Platform.Tests.Services;

public sealed class RemoteConfigClientTests : IDisposable
{
    private static readonly string Long = new('d', 200);

    private readonly string folder = Directory.CreateTempSubdirectory("busway-remote-").FullName;
    private readonly LoopbackServer server = new();
    private readonly LoopbackServer otherServer = new();
    private readonly ManualTimeProvider clock = new();

    public void Dispose()
    {
        server.Dispose();
        otherServer.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    private RemoteConfigClient Client(string address) =>
        new(new RemoteConfigSettings { Address = RemoteConfigAddress.Parse(address, folder, out _)! }, clock);

    // The clock never moves in these fetches, so one that ends has not waited for its timeout; the limit only turns
    // a fetch that hangs into a failure instead of a stuck run.
    private static Task<RemoteConfigFetch> Ended(Task<RemoteConfigFetch> fetch) => fetch.WaitAsync(TimeSpan.FromMinutes(1));

    /// <summary>
    /// Each accepted text fills one of Web and File and leaves the other null.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:8080/config.json", "http://127.0.0.1:8080/config.json", null)]
    [InlineData("https://config.example.org/busway", "https://config.example.org/busway", null)]
    [InlineData("remote-config.json", null, "remote-config.json")]
    [InlineData("sub/../remote.json", null, "remote.json")]
    [InlineData("file:///tmp/busway/remote.json", null, "/tmp/busway/remote.json")]
    [InlineData("/tmp/busway/remote.json", null, "/tmp/busway/remote.json")]
    public void Web_addresses_file_addresses_and_paths_are_accepted(string text, string? web, string? file)
    {
        var address = RemoteConfigAddress.Parse(text, folder, out var problem);

        Assert.Null(problem);
        Assert.NotNull(address);
        Assert.Equal(web, address.Web?.ToString());
        // Relative names are expected under the folder given to Parse, with inner steps resolved:
        // sub/../remote.json becomes remote.json in that folder. A rooted path is expected
        // unchanged.
        var expectedFile = file is null ? null : Path.IsPathRooted(file) ? file : Path.Combine(folder, file);
        Assert.Equal(expectedFile, address.File);
    }

    /// <summary>
    /// A refusal returns null and puts the reason in problem. Two spaces count as an empty address.
    /// </summary>
    [Theory]
    [InlineData("ftp://example.org/config.json", "'ftp:' addresses are not accepted")]
    [InlineData("javascript:alert(1)", "'javascript:' addresses are not accepted")]
    [InlineData("data:application/json,{}", "'data:' addresses are not accepted")]
    [InlineData("  ", "the address is empty")]
    public void Any_other_kind_of_address_is_refused_with_a_reason(string text, string reason)
    {
        Assert.Null(RemoteConfigAddress.Parse(text, folder, out var problem));
        Assert.Contains(reason, problem);
    }

    [Fact]
    public async Task A_document_on_disk_is_read_as_data_and_a_missing_one_is_a_problem_not_an_exception()
    {
        var path = Path.Combine(folder, "remote-config.json");
        await File.WriteAllTextAsync(path, """{ "HideAllAds": false, "interCappingTime": 30 }""");
        // Both names used below are plain file names, which Parse accepts whether or not the file
        // exists, so the null-forgiving mark holds. A missing file only shows up when fetching.
        Settings Fetch(string name) => new(new RemoteConfigClient(new RemoteConfigSettings { Address = RemoteConfigAddress.Parse(name, folder, out _)! }));

        var fetched = await Fetch("remote-config.json").Client.FetchAsync();
        Assert.Null(fetched.Problem);
        Assert.Equal(["HideAllAds", "interCappingTime"], fetched.Values!.Select(v => v.Key));
        // Values keep the order of the document, so index 1 is interCappingTime.
        Assert.Equal(30, fetched.Values![1].Value.GetInt32());

        var missing = await Fetch("nowhere.json").Client.FetchAsync();
        Assert.Null(missing.Values);
        Assert.Contains("nowhere.json", missing.Problem);
    }

    private sealed record Settings(RemoteConfigClient Client);

    public static TheoryData<string, string> NotRegularFiles => new()
    {
        { "fifo", "the address is a named pipe (FIFO), not a regular file" },
        { "/dev/zero", "the address is a device, not a regular file" },
        { "/dev/tty", "the address is a device, not a regular file" },
        { "/dev/null", "the address is a device, not a regular file" },
        { "folder", "the address is a folder, not a file" },
    };

    [LinuxTheory]
    [MemberData(nameof(NotRegularFiles))]
    public async Task A_pipe_a_device_or_a_folder_is_refused_at_once_without_being_opened(string name, string problem)
    {
        var path = name switch
        {
            "fifo" => Path.Combine(folder, "remote.fifo"),
            "folder" => folder,
            _ => name,
        };
        // A FIFO with no writer blocks whoever opens it until a writer comes; none ever does here.
        if (name == "fifo") Mkfifo(path);

        var fetched = await Ended(Client(path).FetchAsync());

        Assert.Null(fetched.Values);
        Assert.Equal(problem, fetched.Problem);
    }

    private static void Mkfifo(string path)
    {
        using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }

    [Theory]
    [InlineData("file:///etc/passwd", "a redirect to 'file:///etc/passwd' was refused: only http and https are followed")]
    [InlineData("ftp://example.org/c.json", "a redirect to 'ftp://example.org/c.json' was refused: only http and https are followed")]
    [InlineData("javascript:alert(1)", "a redirect to 'javascript:alert(1)' was refused: only http and https are followed")]
    [InlineData("/loop", "more than 3 redirects")]
    [InlineData(null, "HTTP 302 Found without a Location to follow")]
    public async Task A_redirect_that_is_not_followed_is_one_line_of_problem(string? location, string problem)
    {
        server.Answer = _ => (302, location, "");

        var fetched = await Ended(Client(server.At("/start")).FetchAsync());

        Assert.Null(fetched.Values);
        Assert.Equal(problem, fetched.Problem);
        Assert.Null(fetched.Redirected);
    }

    [Fact]
    public async Task A_redirect_from_https_down_to_plain_http_is_refused()
    {
        var client = new RemoteConfigClient(new RemoteConfigSettings { Address = RemoteConfigAddress.Parse("https://cfg.example.org/b.json", folder, out _)! }, clock, new Downgrade());

        var fetched = await Ended(client.FetchAsync());

        Assert.Null(fetched.Values);
        Assert.Equal("a redirect to 'http://cfg.example.org/b.json' was refused: it leaves https for plain http", fetched.Problem);
    }

    private sealed class Downgrade : HttpMessageHandler
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) =>
            Task.FromResult(request.RequestUri!.Scheme == Uri.UriSchemeHttps
                ? new HttpResponseMessage(System.Net.HttpStatusCode.MovedPermanently) { Headers = { Location = new Uri("http://cfg.example.org/b.json") } }
                : new HttpResponseMessage(System.Net.HttpStatusCode.OK) { Content = new StringContent("{}") });
    }

    [Fact]
    public async Task A_redirect_to_another_host_is_followed_and_named_and_one_on_the_same_host_is_followed_quietly()
    {
        var final = otherServer.At("/config.json", host: "localhost");
        server.Answer = path => path == "/start" ? (302, final, "") : (307, "/config.json", "");
        otherServer.Answer = _ => (200, null, """{ "interCappingTime": 30 }""");

        var moved = await Ended(Client(server.At("/start")).FetchAsync());
        Assert.Null(moved.Problem);
        Assert.Equal(30, Assert.Single(moved.Values!).Value.GetInt32());
        Assert.Equal($"Remote configuration: {server.At("/start")} redirected to {final}.", moved.Redirected);

        server.Answer = path => path == "/start" ? (301, "/config.json", "") : (200, null, """{ "interCappingTime": 45 }""");
        var stayed = await Ended(Client(server.At("/start")).FetchAsync());
        Assert.Equal(45, Assert.Single(stayed.Values!).Value.GetInt32());
        Assert.Null(stayed.Redirected);

        // A failure after the move says where it happened.
        otherServer.Answer = _ => (404, null, "");
        server.Answer = _ => (302, final, "");
        var lost = await Ended(Client(server.At("/start")).FetchAsync());
        Assert.Equal($"HTTP 404 NotFound (redirected to {final})", lost.Problem);
    }

    public static TheoryData<string> LongAddressMessages => new()
    {
        "web address", "file address", "bad address", "unknown scheme", "missing file", "redirect to a file", "redirect to another host",
        "failure after a redirect",
    };

    [Theory]
    [MemberData(nameof(LongAddressMessages))]
    public async Task A_long_address_is_cut_and_its_credentials_left_out_in_every_message(string message)
    {
        var secret = $"http://user:secret@127.0.0.1:{server.Port}/{Long}?token=secret";
        string? problem;
        var text = message switch
        {
            "web address" => RemoteConfigAddress.Parse(secret, folder, out _)!.Shown,
            "file address" => RemoteConfigAddress.Parse(Long + ".json", folder, out _)!.Shown,
            "bad address" => RemoteConfigAddress.Parse($"http://user:secret@[{Long}", folder, out problem) is null ? problem : null,
            "unknown scheme" => RemoteConfigAddress.Parse($"{Long}:secret", folder, out problem) is null ? problem : null,
            "missing file" => (await Ended(Client(Long + ".json").FetchAsync())).Problem,
            "redirect to a file" => await Redirected($"file:///{Long}"),
            "redirect to another host" => await Redirected($"http://user:secret@localhost:{otherServer.Port}/{Long}?token=secret"),
            _ => await Redirected($"http://localhost:{otherServer.Port}/{Long}?token=secret", status: 500),
        };

        Assert.NotNull(text);
        Assert.DoesNotContain(Long[..MessageText.MaxShown], text);
        Assert.Contains("…", text);
        Assert.DoesNotContain("secret", text);
        Assert.DoesNotContain('\n', text);
    }

    // Fetches from a server that sends the client on to location; the line the fetch leaves for the log.
    private async Task<string?> Redirected(string location, int status = 200)
    {
        server.Answer = _ => (302, location, "");
        otherServer.Answer = _ => (status, null, "{}");
        var fetched = await Ended(Client(server.At("/start")).FetchAsync());
        return fetched.Problem ?? fetched.Redirected;
    }
}
