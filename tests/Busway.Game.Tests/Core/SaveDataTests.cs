/*
 * Checks SaveData over a real preference file: default values, run-time state, durability,
 * batching, clamping and star keys. Run-time fields such as the game mode belong to the running
 * host's run and restart on Init, while progress lives in the bound store and outlasts it. Most
 * tests write through SaveData, call Reopen to imitate a new launch and read the values back.
 * SaveData must be bound with Init before any progress is read, so the constructor and Reopen both
 * do that.
 */
using Busway.Game.Core;
using Busway.Platform.Hosting;
using Busway.Platform.Services;
using Busway.Platform.Storage;

namespace Busway.Game.Tests.Core;

public sealed class SaveDataTests : IDisposable
{
    // SaveData works over the running host's run; this test's host is that one.
    private readonly HeadlessHost host = new();
    private readonly TempFolder temp = new();
    private readonly Log log = new();
    /// <summary>
    /// The store SaveData is currently bound to. Reopen replaces it, so tests read this field
    /// afresh for HasUnsavedChanges and do not keep a copy.
    /// </summary>
    private PreferenceStore store;

    public SaveDataTests()
    {
        store = PreferenceStore.Open(PrefsPath, log);
        SaveData.Init(store);
    }

    /// <summary>
    /// The path stays the same for the whole test, which is how a reopened store finds what the
    /// earlier one saved.
    /// </summary>
    private string PrefsPath => temp.File("prefs.db");

    public void Dispose()
    {
        host.Shutdown();
        // The store has its file inside the temporary folder, so it is closed before the folder is
        // removed.
        store.Dispose();
        temp.Dispose();
    }

    [Fact]
    public void A_fresh_install_reads_zero_everywhere_and_no_stars()
    {
        Assert.Equal(0, SaveData.Coins);
        Assert.Equal(0, SaveData.CareerLevel);
        Assert.Equal(0, SaveData.ObstacleLevel);
        Assert.Equal(0, SaveData.ParkingLevel);
        Assert.Equal(0, SaveData.RacingLevel);
        Assert.Equal(0, SaveData.OpenWorldRoute);
        Assert.Equal(0, SaveData.OldUser);
        Assert.Equal(0, SaveData.ModeUnlockingEffect);
        Assert.Equal(0, SaveData.GetInt(SaveKeys.RateUsShown));
        Assert.Equal(0, SaveData.GetInt(SaveKeys.FirebaseNotifications));
        Assert.Equal(0, SaveData.GetInt(SaveData.StarKey(SaveData.CareerStars, 0)));
        Assert.Equal(0, SaveData.GetInt("never written"));
        Assert.Equal("", SaveData.GetString("never written"));
    }

    [Fact]
    public void Init_starts_a_run_with_every_run_time_field_at_its_launch_value()
    {
        // Each field gets a value different from its launch value, so one that Init forgot to
        // reset would fail below.
        SaveData.CurrentGameMode = GameMode.Racing;
        SaveData.GameSessions = 1;
        SaveData.isUpdateShown = true;
        SaveData.AnyMissionInProgess = true;
        SaveData.isFuelAssignOpenWorld = true;
        SaveData.assignFuelAmount = 42f;
        SaveData.enableModeScreen = true;
        SaveData.CurrentLevelToPlay = 7;
        SaveData.CurrentPlayerToPlay = 3;
        SaveData.RateUsCount = 2;
        SaveData.Coins = 500;

        // Init gets the same store again: the run restarts, but the 500 coins stored there must
        // remain.
        SaveData.Init(store);

        Assert.Equal(GameMode.Career, SaveData.CurrentGameMode);
        Assert.Equal(0, SaveData.GameSessions);
        Assert.False(SaveData.isUpdateShown);
        Assert.False(SaveData.AnyMissionInProgess);
        Assert.False(SaveData.isFuelAssignOpenWorld);
        Assert.Equal(0f, SaveData.assignFuelAmount);
        Assert.False(SaveData.enableModeScreen);
        Assert.Equal(0, SaveData.CurrentLevelToPlay);
        Assert.Equal(0, SaveData.CurrentPlayerToPlay);
        Assert.Equal(0, SaveData.RateUsCount);
        // Progress is not run-time state.
        Assert.Equal(500, SaveData.Coins);
    }

    [Fact]
    public void Each_host_has_its_own_run_and_its_own_bound_store()
    {
        SaveData.CurrentGameMode = GameMode.Racing;
        SaveData.Coins = 500;
        var other = new HeadlessHost();
        try
        {
            // Between frames the host made last is the running one: a fresh run without a store.
            Assert.Equal(GameMode.Career, SaveData.CurrentGameMode);
            Assert.False(SaveData.IsInitialized);
            // Run-time fields can be read without a store, but progress cannot: it throws, and the
            // message names the call that is needed.
            var error = Assert.Throws<InvalidOperationException>(() => SaveData.Coins);
            Assert.Contains("SaveData.Init(store)", error.Message, StringComparison.Ordinal);

            SaveData.Init(other.Preferences);
            SaveData.CurrentLevelToPlay = 3;
            Assert.Equal(0, SaveData.Coins);

            // Start values that neither run holds, so the comparison fails if the delegate is
            // never run.
            var seenInFirst = (Mode: GameMode.Free, Level: -1, Coins: -1);
            // Build runs the delegate with the first host as the running one. It sees Racing and
            // 500 coins again, and level 0 shows that the 3 set in the other run did not leak
            // over.
            host.Build(() => seenInFirst = (SaveData.CurrentGameMode, SaveData.CurrentLevelToPlay, SaveData.Coins));
            Assert.Equal((GameMode.Racing, 0, 500), seenInFirst);
        }
        finally
        {
            other.Shutdown();
        }
    }

    [Fact]
    public void Values_written_through_the_generic_operations_survive_a_reopen()
    {
        SaveData.SetInt("MegaBus", 1);
        // The quote and semicolon have to come back unchanged, so the text must be stored as plain
        // data and not become part of a statement.
        SaveData.SetString("installation", "a'b; DROP TABLE prefs");
        SaveData.CareerLevel = 4;

        Reopen();

        Assert.Equal(1, SaveData.GetInt("MegaBus"));
        Assert.Equal("a'b; DROP TABLE prefs", SaveData.GetString("installation"));
        Assert.Equal(4, SaveData.CareerLevel);
    }

    /// <summary>
    /// Pairs each progress setter with the key it should write, so the test can read the value back
    /// by key and catch a setter using the wrong one. A new progress setter needs a row here.
    /// </summary>
    public static TheoryData<string, Action<int>> Setters => new()
    {
        { SaveKeys.Coins, v => SaveData.Coins = v },
        { SaveKeys.CareerLevel, v => SaveData.CareerLevel = v },
        { SaveKeys.ObstacleLevel, v => SaveData.ObstacleLevel = v },
        { SaveKeys.ParkingLevel, v => SaveData.ParkingLevel = v },
        { SaveKeys.RacingLevel, v => SaveData.RacingLevel = v },
        { SaveKeys.OpenWorldRoute, v => SaveData.OpenWorldRoute = v },
        { SaveKeys.OldUser, v => SaveData.OldUser = v },
        { SaveKeys.ModeUnlockingEffect, v => SaveData.ModeUnlockingEffect = v },
    };

    [Theory]
    [MemberData(nameof(Setters))]
    public void Every_progress_setter_flushes_so_what_it_wrote_survives_a_crash_right_after(string key, Action<int> set)
    {
        set(3);
        Assert.Equal(3, SaveData.GetInt(key));
        // Checked before Reopen, which drops unsaved writes: the setter itself must have flushed.
        Assert.False(store.HasUnsavedChanges);

        Reopen();

        Assert.Equal(3, SaveData.GetInt(key));
    }

    [Fact]
    public void A_coin_pick_up_is_durable_at_once()
    {
        SaveData.AddCoins(50);
        Assert.False(store.HasUnsavedChanges);

        Reopen();

        Assert.Equal(50, SaveData.Coins);
    }

    [Fact]
    public void Writes_in_a_batch_wait_for_its_end_and_reach_the_file_in_one_commit()
    {
        // Used here for its commit counter, which shows when the batch reaches the file.
        var files = new FailingStoreFileSystem();
        Reopen(files);

        using (SaveData.Batch())
        {
            SaveData.CareerLevel = 2;
            // This inner batch closes at the end of the statement while the outer one is still
            // open. The commit count is still 0 afterwards, so only the end of the outermost batch
            // writes.
            using (SaveData.Batch()) SaveData.SetInt(SaveData.StarKey(SaveData.CareerStars, 1), 3);
            SaveData.AddCoins(300);
            Assert.Equal(0, files.Commits);
            Assert.True(store.HasUnsavedChanges);
        }

        Assert.Equal(1, files.Commits);
        Reopen();
        Assert.Equal((2, 3, 300), (SaveData.CareerLevel, SaveData.GetInt(SaveData.StarKey(SaveData.CareerStars, 1)), SaveData.Coins));
    }

    /// <summary>
    /// Sums past int.MaxValue stop there instead of wrapping to a negative number, and 10 - 50
    /// stops at 0. In the last row the stored -1000 first counts as 0, so adding 50 gives 50;
    /// adding to the raw value would give -950 and end at 0.
    /// </summary>
    [Theory]
    [InlineData(1000, 50, 1050)]
    [InlineData(int.MaxValue - 10, 50, int.MaxValue)]
    [InlineData(100, int.MaxValue, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(10, -50, 0)]
    [InlineData(-1000, 50, 50)]
    public void Coins_are_added_without_overflow_and_never_go_below_zero(int stored, int amount, int balance)
    {
        // Written straight to the store, because the starting balance may be one that is out of
        // range.
        store.SetInt(SaveKeys.Coins, stored);

        // AddCoins returns the new balance, and the same number must be found after a reopen.
        Assert.Equal(balance, SaveData.AddCoins(amount));

        Reopen();
        Assert.Equal(balance, SaveData.Coins);
    }

    [Fact]
    public void Stored_values_out_of_range_read_as_the_nearest_valid_one()
    {
        store.SetInt(SaveKeys.Coins, -1000);
        store.SetInt(SaveKeys.CareerLevel, -5);
        store.SetInt(SaveKeys.ObstacleLevel, 99);
        store.SetInt(SaveKeys.RacingLevel, 99);
        store.SetInt(SaveKeys.OpenWorldRoute, -2);
        store.SetInt(SaveData.StarKey(SaveData.CareerStars, 0), 7);
        store.SetInt(SaveData.StarKey(SaveData.CareerStars, 1), -1);
        store.SetInt(SaveData.StarKey(SaveData.CareerStars, 2), 2);
        // Gives Obstacle a ceiling of 3, so its stored 99 reads as 3. The level count itself is a
        // valid value, one past the last zero-based index.
        SaveData.SetLevelCount(GameMode.Obstacle, 3);

        Assert.Equal(0, SaveData.Coins);
        Assert.Equal(0, SaveData.CareerLevel);
        Assert.Equal(3, SaveData.ObstacleLevel);
        // No number of levels known for Racing: only the floor applies.
        Assert.Equal(99, SaveData.RacingLevel);
        Assert.Equal(0, SaveData.OpenWorldRoute);
        // Stars are held to 0 to 3: the stored 7 reads as 3, -1 as 0, and 2 stays as it is.
        Assert.Equal([3, 0, 2], Enumerable.Range(0, 3).Select(i => SaveData.GetStars(SaveData.CareerStars, i)));
    }

    [Fact]
    public void A_star_record_is_overwritten_by_every_completion_and_modes_keep_their_own_records()
    {
        var career3 = SaveData.StarKey(SaveData.CareerStars, 3);
        var parking3 = SaveData.StarKey(SaveData.ParkingStars, 3);

        SaveData.SetInt(career3, 2);
        Assert.Equal(SaveData.CareerStars + "3", career3);
        Assert.Equal(2, SaveData.GetInt(career3));

        // A lower result replaces the higher one: the record holds the latest completion and not
        // the best.
        SaveData.SetInt(career3, 1);
        SaveData.SetInt(parking3, 3);
        Reopen();

        Assert.Equal(1, SaveData.GetInt(career3));
        Assert.Equal(3, SaveData.GetInt(parking3));
        Assert.Equal(0, SaveData.GetInt(SaveData.StarKey(SaveData.ObstacleStars, 3)));
    }

    [Fact]
    public void Star_prefixes_are_distinct_and_cannot_collide_with_a_registered_key()
    {
        string[] prefixes = [SaveData.CareerStars, SaveData.ParkingStars, SaveData.ObstacleStars];
        Assert.All(prefixes, p => Assert.False(string.IsNullOrEmpty(p)));
        Assert.Equal(3, prefixes.Distinct().Count());
        // No prefix is a prefix of another, so "<prefix>12" of one mode is never "<prefix>1" + "2" of another.
        Assert.All(prefixes, p => Assert.Single(prefixes, q => q.StartsWith(p, StringComparison.Ordinal)));

        // Reads the key names by reflection, so new keys are checked without touching this test.
        // It relies on the public fields of SaveKeys being string constants: another kind of field
        // would make the read or the cast throw.
        var registered = typeof(SaveKeys).GetFields().Select(f => (string)f.GetRawConstantValue()!).ToList();
        Assert.All(registered, key => Assert.DoesNotContain(prefixes, p => key.StartsWith(p, StringComparison.Ordinal)));
        // Racing has no star records, so its prefix is null and callers have to allow for that.
        Assert.Null(SaveData.StarPrefix(GameMode.Racing));
        Assert.Equal(SaveData.ObstacleStars, SaveData.StarPrefix(GameMode.Obstacle));
    }

    /// <summary>
    /// Disposes the old store before opening the same file again, then binds SaveData to the new
    /// one. Init also starts a new run, so run-time fields go back to their launch values.
    /// </summary>
    private void Reopen(StoreFileSystem? files = null)
    {
        // A new launch: the old process's unsaved writes are gone.
        store.Dispose();
        store = PreferenceStore.Open(PrefsPath, log, files: files);
        SaveData.Init(store);
    }
}
