using Busway.Game.Core;
using Busway.Platform.Hosting;
using Busway.Platform.Services;
using Busway.Platform.Storage;
using Microsoft.Data.Sqlite;

namespace Busway.Game.Tests.Core;

/// <summary>
/// Career level 2 autoplayed on a save file holding 550 coins that another program holds from before the start
/// and lets go of at a given game time: before the first coin, between the coins, at the completion, during the
/// result's count-up, or never. What the run earned (200 picked up, 450 reward) is never lost to the file's
/// balance, and the run reports the balance it saved, or the one it showed when it could not save.
/// </summary>
public sealed class LockedStoreLevelTests : GameTest
{
    private readonly TempFolder temp = new();

    private string PrefsPath => temp.File("prefs.db");

    public override void Dispose()
    {
        base.Dispose();
        SqliteConnection.ClearAllPools();
        temp.Dispose();
    }

    [Theory]
    [InlineData(0.5)]
    [InlineData(16.0)]
    [InlineData(30.0)]
    [InlineData(80.0)]
    [InlineData(101.0)]
    [InlineData(104.0)]
    public void Coins_earned_while_the_file_is_held_are_added_to_its_balance_whenever_it_is_let_go(double releasedAt)
    {
        var result = Run(releasedAt, out var saved);

        Assert.Equal(HeadlessLevelRun.Completed, result.Outcome);
        Assert.True(saved);
        Assert.Equal(1200, Stored(SaveKeys.Coins));
        Assert.Equal(1200, result.Coins);
        Assert.Equal(2, Stored(SaveData.StarKey(SaveData.CareerStars, 0)));
        Assert.Equal(2, Stored(SaveData.StarKey(SaveData.CareerStars, 1)));
        Assert.True(Stored(SaveKeys.CareerLevel) >= 1);
    }

    [Fact]
    public void A_file_held_past_the_end_keeps_its_balance_and_the_run_reports_the_one_it_showed_unsaved()
    {
        var result = Run(double.PositiveInfinity, out var saved);

        Assert.False(saved);
        Assert.Equal(650, result.Coins);
        Assert.Equal(550, Stored(SaveKeys.Coins));
    }

    private HeadlessLevelRun.Result Run(double releasedAt, out bool saved)
    {
        using (var earlier = PreferenceStore.Open(PrefsPath, new Log()))
        {
            earlier.SetInt(SaveKeys.Coins, 550);
            earlier.SetInt(SaveKeys.CareerLevel, 1);
            earlier.SetInt(SaveData.StarKey(SaveData.CareerStars, 0), 2);
            Assert.True(earlier.Save());
        }

        var files = new HeldUntil(Host, releasedAt);
        Host.UsePreferences(PreferenceStore.Open(PrefsPath, Host.Log, files: files));
        Assert.False(Host.Preferences.IsPersistent);
        var content = GameApp.Install(Host, null);
        var choice = Autoplay.Find(content, "career:2", out var error) ?? throw new InvalidOperationException(error);
        var result = HeadlessLevelRun.Run(Host, content, choice, new HeadlessLevelRun.Settings { Autopilot = true });
        saved = Host.Preferences.SaveBeforeClose() && Host.Preferences.IsPersistent && Host.Preferences.LastSaveError is null;
        return HeadlessLevelRun.AfterFinalSave(Host, result, saved);
    }

    private int Stored(string key)
    {
        using var connection = new SqliteConnection($"Data Source={PrefsPath};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT value FROM prefs WHERE key = $key";
        command.Parameters.AddWithValue("$key", key);
        return (int)(long)command.ExecuteScalar()!;
    }

    // The file is locked until the host's game time reaches the release; retries run in the frame that starts them.
    private sealed class HeldUntil(HeadlessHost host, double releasedAt) : StoreFileSystem
    {
        public override void BeforeOpen(string path) => ThrowWhileHeld();

        public override void BeforeCommit(string path) => ThrowWhileHeld();

        public override Task RunInBackground(Action work)
        {
            work();
            return Task.CompletedTask;
        }

        private void ThrowWhileHeld()
        {
            if (host.Time.Time < releasedAt) throw FailingStoreFileSystem.ExceptionFor(StoreFault.Locked);
        }
    }
}
