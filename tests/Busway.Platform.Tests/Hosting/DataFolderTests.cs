/*
 * Checks what a headless host leaves on disk once a DataFolder is attached to it: preferences and
 * a log file. Tests write through the host, trigger a save by focus loss or shutdown, and read the
 * result back from the files instead of the host's memory. OnDisk does that for preferences by
 * opening a second store on the same file. The sink returned by Attach lives as long as the run it
 * records, and a temporary folder is disposed after the test.
 */
using Busway.Platform.Hosting;
using Busway.Platform.Services;
using Busway.Platform.Storage;
using Busway.Platform.Tests.Storage;
using Busway.Tests;

namespace Busway.Platform.Tests.Hosting;

public sealed class DataFolderTests : IDisposable
{
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    [Fact]
    public void Preferences_become_durable_on_focus_loss_and_on_shutdown_but_not_before()
    {
        var folder = DataFolder.Resolve(temp.File("data"));
        var host = new HeadlessHost();
        using var sink = folder.Attach(host);

        host.Preferences.SetInt("coins", 10);
        // The host already holds the value in memory here, so a missing key on disk shows that
        // setting it does not write the file.
        Assert.False(OnDisk(folder, s => s.HasKey("coins")));

        host.NotifyFocusLost();
        Assert.Equal(10, OnDisk(folder, s => s.GetInt("coins")));

        host.Preferences.SetInt("coins", 25);
        host.Shutdown();
        // A repeated shutdown must neither throw nor lose the 25 saved by the first one.
        host.Shutdown();
        Assert.Equal(25, OnDisk(folder, s => s.GetInt("coins")));
    }

    [Fact]
    public void Shutdown_lets_services_write_before_the_store_closes()
    {
        var folder = DataFolder.Resolve(temp.File("data"));
        var host = new HeadlessHost();
        using var sink = folder.Attach(host);
        // The handler writes during shutdown itself, so the value reaches the disk only if the
        // final save comes after ShuttingDown has been raised.
        host.ShuttingDown += () => host.Preferences.SetString("last", "goodbye");

        host.Shutdown();

        Assert.Equal("goodbye", OnDisk(folder, s => s.GetString("last")));
    }

    [Fact]
    public void Shutdown_ends_every_object_including_survivors_before_saving()
    {
        var folder = DataFolder.Resolve(temp.File("data"));
        var host = new HeadlessHost();
        using var sink = folder.Attach(host);
        var journal = new List<string>();
        var survivor = host.CreateObject("Sound");
        survivor.DontDestroyOnLoad();
        survivor.AddComponent<Probe>(p => p.Journal = journal);
        host.Step();

        host.Shutdown();

        Assert.True(survivor.IsDestroyed);
        // The survivor may have logged earlier callbacks, so just the last two lines are compared:
        // disable comes before destroy.
        Assert.Equal(["Sound.OnDisable", "Sound.OnDestroy"], journal.TakeLast(2));
    }

    [Fact]
    public void The_log_file_gets_the_hosts_lines()
    {
        var folder = DataFolder.Resolve(temp.File("data"));
        var host = new HeadlessHost();
        using (var sink = folder.Attach(host))
        {
            host.Log.Warning("fuel low");
        }

        // The sink is disposed by the end of the using block, before the file is read, so the line
        // must be in the file by then.
        Assert.Contains("fuel low", File.ReadAllText(folder.LogFile));
    }

    [Fact]
    public void Each_run_opens_the_log_file_with_its_date_and_time_and_the_file_keeps_debug_lines_too()
    {
        var folder = DataFolder.Resolve(temp.File("data"));
        var clock = new ManualTimeProvider();
        // Moves the clock by the distance from the Unix epoch to the wanted moment, which lands on
        // 06:10 provided that the clock starts at the epoch, as the first header confirms.
        clock.Advance(new DateTimeOffset(2027, 1, 5, 6, 10, 0, TimeSpan.Zero) - DateTimeOffset.UnixEpoch);
        foreach (var run in new[] { "first", "second" })
        {
            var host = new HeadlessHost();
            using (var sink = folder.Attach(host, clock))
            {
                host.Log.Debug($"{run}: trace");
                host.Log.Info($"{run}: status");
                host.Shutdown();
            }

            // The second run therefore opens with 07:10, which tells the two headers in the shared
            // file apart.
            clock.Advance(TimeSpan.FromHours(1));
        }

        var lines = File.ReadAllLines(folder.LogFile);
        Assert.Equal("Busway 2027-01-05 06:10:00 UTC, run started.", lines[0]);
        Assert.Contains("Busway 2027-01-05 07:10:00 UTC, run started.", lines);
        Assert.Contains(lines, l => l.Contains("DEBUG   second: trace", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("INFO    second: status", StringComparison.Ordinal));
        // The second header must stand after the last line of the first run, so a new run appends
        // to the log and keeps what was there.
        Assert.True(Array.IndexOf(lines, "Busway 2027-01-05 07:10:00 UTC, run started.") > Array.FindIndex(lines, l => l.EndsWith("first: status", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_folder_that_cannot_be_created_is_named_in_the_error()
    {
        // A plain file sits where the parent folder would have to be, so creating "data" under it
        // must fail.
        var blocker = temp.File("taken");
        File.WriteAllText(blocker, "a file, not a folder");

        var e = Assert.Throws<DataFolderException>(() => DataFolder.Resolve(Path.Combine(blocker, "data")));

        Assert.Contains(blocker, e.Message);
        Assert.Equal(Path.Combine(blocker, "data"), e.Path);
        Assert.EndsWith($"({blocker} is a file, not a folder)", e.Reason, StringComparison.Ordinal);
    }

    // A second reader over the same file: what it sees is what reached the disk.
    private static T OnDisk<T>(DataFolder folder, Func<PreferenceStore, T> read)
    {
        // The value is read out before the store is disposed on return. A separate Log keeps this
        // reader's messages out of the host's log.
        using var store = PreferenceStore.Open(folder.PreferencesFile, new Log());
        return read(store);
    }
}
