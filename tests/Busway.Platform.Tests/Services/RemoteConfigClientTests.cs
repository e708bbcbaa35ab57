/*
 * Checks how RemoteConfigAddress.Parse sorts texts into web addresses, files and refusals, and how
 * RemoteConfigClient fetches a document from disk. Both report trouble as a problem text rather
 * than an exception. Files and relative paths live in a temporary folder that is deleted after
 * each test.
 */
using Busway.Platform.Services;

namespace Busway.Platform.Tests.Services;

public sealed class RemoteConfigClientTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("busway-remote-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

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
}
