using Busway.Game.Core;
using Busway.Platform.Hosting;
using Busway.Platform.Services;
using Busway.Platform.Storage;
using Microsoft.Data.Sqlite;

namespace Busway.Game.Tests.Core;

/// <summary>
/// Random launches of the game's progress over one save file that another program locks and lets go of at any
/// moment: coins picked up, refills paid, levels completed, frames passing, the app closed and started again or
/// killed. Whatever the order, the balance on disk at the end is the one the file started with plus what every
/// launch showed the player and saved, and a launch reports its progress saved only when it is on disk.
/// </summary>
public sealed class SaveLockPropertyTests
{
    private const int RunsPerSeed = 40;
    private const int StepsPerRun = 60;
    private const int StartingCoins = 550;

    [Theory]
    [InlineData(5)]
    [InlineData(17)]
    [InlineData(29)]
    [InlineData(43)]
    public void The_balance_on_disk_is_what_every_launch_showed_and_saved_and_counters_never_go_down(int seed)
    {
        var seeds = new Random(seed);
        for (var run = 0; run < RunsPerSeed; run++) RunOnce(seeds.Next(), $"seed {seed}, run {run}");
    }

    private static void RunOnce(int runSeed, string name)
    {
        var random = new Random(runSeed);
        using var temp = new TempFolder();
        var path = temp.File("prefs.db");
        var log = new Log();
        var files = new FailingStoreFileSystem();
        var host = new HeadlessHost();
        try
        {
            using (var first = PreferenceStore.Open(path, log))
            {
                first.SetInt(SaveKeys.Coins, StartingCoins);
                first.SetInt(SaveKeys.CareerLevel, 2);
                Assert.True(first.Save(), name);
            }

            var expected = StartingCoins;
            var counterOnDisk = 2;
            var time = 0.0;
            var launch = new Launch(host, path, log, files);
            for (var step = 0; step < StepsPerRun; step++)
            {
                var what = random.Next(100);
                if (what < 12) files.Fault = StoreFault.Locked;
                else if (what < 24) files.Fault = StoreFault.None;
                else if (what < 50) launch.Earn(50);
                else if (what < 58) launch.Refill();
                else if (what < 66) launch.Complete(random.Next(100, 500), random.Next(1, 4));
                else if (what < 88)
                {
                    time += 0.5 + (random.NextDouble() * 4);
                    launch.Store.RetryIfDue(time);
                }
                else
                {
                    var kill = what >= 95;
                    expected += kill ? launch.Kill() : launch.Close(name);
                    counterOnDisk = CheckCounter(path, counterOnDisk, name);
                    launch = new Launch(host, path, log, files);
                }

                launch.NoteWhatIsSaved();
            }

            files.Fault = StoreFault.None;
            expected += launch.Close(name);
            Assert.Equal(expected, Stored(path, SaveKeys.Coins));
            CheckCounter(path, counterOnDisk, name);

            // The next launch shows what the file holds.
            launch = new Launch(host, path, log, files);
            Assert.Equal(expected, SaveData.Coins);
            launch.Kill();
        }
        finally
        {
            host.Shutdown();
            SqliteConnection.ClearAllPools();
        }
    }

    private static int CheckCounter(string path, int before, string name)
    {
        var now = Stored(path, SaveKeys.CareerLevel);
        Assert.True(now >= before, $"{name}: the counter on disk went from {before} down to {now}.");
        return now;
    }

    private static int Stored(string path, string key)
    {
        using var connection = new SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT value FROM prefs WHERE key = $key";
        command.Parameters.AddWithValue("$key", key);
        return (int)(long)command.ExecuteScalar()!;
    }

    // One start of the app: its store, and the coins it has shown the player gain or spend, in all and up to its last save that reached the file.
    private sealed class Launch
    {
        private readonly FailingStoreFileSystem files;
        private int shown;
        private int saved;

        public Launch(HeadlessHost host, string path, Log log, FailingStoreFileSystem files)
        {
            this.files = files;
            Store = PreferenceStore.Open(path, log, files: files);
            SaveData.Init(host, Store);
            NoteWhatIsSaved();
        }

        public PreferenceStore Store { get; }

        public void Earn(int coins)
        {
            var before = SaveData.Coins;
            shown += SaveData.AddCoins(coins) - before;
        }

        // The refill's price, only when the balance shown covers it.
        public void Refill()
        {
            if (SaveData.Coins < 100) return;
            Earn(-100);
        }

        public void Complete(int reward, int stars)
        {
            var before = SaveData.Coins;
            using (SaveData.Batch())
            {
                SaveData.CareerLevel += 1;
                SaveData.SetInt(SaveData.StarKey(SaveData.CareerStars, SaveData.CareerLevel), stars);
                SaveData.AddCoins(reward);
            }

            shown += SaveData.Coins - before;
        }

        public void NoteWhatIsSaved()
        {
            if (Store.IsPersistent && !Store.HasUnsavedChanges && Store.LastSaveError is null) saved = shown;
        }

        // Closed as the window or a headless run closes it: saved is reported only when the file has it all.
        public int Close(string name)
        {
            var reported = Store.SaveBeforeClose() && Store.IsPersistent && Store.LastSaveError is null;
            // A file that takes writes takes the last save.
            Assert.True(reported || files.Fault != StoreFault.None, $"{name}: the last save failed on a file that takes writes ({Store.LastSaveError}).");
            NoteWhatIsSaved();
            Store.Dispose();
            return saved;
        }

        // Killed: what was not in the file yet is lost, and only that.
        public int Kill()
        {
            Store.Dispose();
            return saved;
        }
    }
}
