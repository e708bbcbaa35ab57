/*
 * Checks that progress reaches the preferences file no later than the player sees it, and that a
 * save interrupted by a fault leaves nothing half written. The base class runs the game with
 * preferences on a file system that counts commits and can be told to fail. The tests play the
 * first career level, then compare the values in memory and on screen with those read back through
 * StoredInt. Frame order matters throughout, so commits are counted around single steps.
 */
using System.Globalization;
using Busway.Game.Core;
using Busway.Game.Frontend;
using Busway.Platform.Storage;

namespace Busway.Game.Tests.Content.Scenes;

/// <summary>What the player is shown is already in prefs.db: a crash at that frame would leave it there.</summary>
public sealed class ProgressDurabilityTests : GamePlayRun
{
    private readonly FailingStoreFileSystem files;

    /// <summary>
    /// Goes through the private constructor because the base class and the field must share one
    /// file system object, and a base call cannot read an instance field.
    /// </summary>
    public ProgressDurabilityTests()
        : this(new FailingStoreFileSystem())
    {
    }

    private ProgressDurabilityTests(FailingStoreFileSystem files)
        : base(preferencesOnFile: true, files) => this.files = files;

    private static string StarKey => SaveData.StarKey(SaveData.CareerStars, 0);

    private SaveNotice Notice => Host.Services.Find<SaveNotice>()!;

    /// <summary>
    /// The second balance lies 5 below the largest int, so a reward above 5 must stop at the limit.
    /// A reward of 100 would give 2147483742, which is capped to 2147483647.
    /// </summary>
    [Theory]
    [InlineData(1000)]
    [InlineData(int.MaxValue - 5)]
    public void From_the_frame_the_result_panel_shows_the_file_holds_progress_stars_and_the_total_it_counts_up_to_in_one_commit(int balance)
    {
        SaveData.Coins = balance;
        StartLevel(GameMode.Career, 0);
        PressStartAndEngine();
        var reward = Level.coinsReward;
        // The sum is made in long, since in int it would wrap to a negative number before Min
        // could cap it.
        var total = (int)Math.Min((long)balance + reward, int.MaxValue);
        Assert.True(reward > 0);

        CompleteEveryTask();
        var commitsBefore = files.Commits;
        while (!Shown(UI.lvlCompletePanel))
        {
            // Taken again before each step, so when the loop ends it holds the count from just
            // before the frame that brought up the panel. Earlier commits therefore don't blur the
            // check that this frame made exactly one.
            commitsBefore = files.Commits;
            Host.Step();
        }

        Assert.Equal(commitsBefore + 1, files.Commits);
        Assert.Equal(total, StoredInt(SaveKeys.Coins));
        Assert.Equal(1, StoredInt(SaveKeys.CareerLevel));
        Assert.Equal(SaveData.GetInt(StarKey), StoredInt(StarKey));
        Assert.InRange(SaveData.GetInt(StarKey), 1, 3);

        // Every balance the board shows while counting up is covered by the file, and it lands on the stored one.
        var shown = new List<int>();
        for (var frame = 0; frame < 60 * 8; frame++)
        {
            Host.Step();
            // Frames in which the total is not on screen have nothing to check. The NotEmpty check
            // below keeps the test from passing when the total never appears.
            if (!Shown(UI.totalCoinsTxt)) continue;
            var value = int.Parse(UI.totalCoinsTxt!.Text ?? "", CultureInfo.InvariantCulture);
            Assert.InRange(value, 0, StoredInt(SaveKeys.Coins)!.Value);
            shown.Add(value);
        }

        Assert.NotEmpty(shown);
        Assert.Equal(total, shown[^1]);
        Assert.Equal(total, StoredInt(SaveKeys.Coins));
        // The count-up is display only: it must cause no further commit.
        Assert.Equal(commitsBefore + 1, files.Commits);
    }

    [Fact]
    public void A_coin_picked_up_mid_level_is_in_the_file_in_the_frame_it_is_counted()
    {
        StartLevel(GameMode.Career, 0);
        PressStartAndEngine();
        var coin = Level.SceneObject.Transform.Find("Coins")!.GetChild(0).GetChild(0).SceneObject;

        PlaceBusAt(coin);

        // No frame is run between placing the bus and these checks, so memory and file must agree
        // as soon as the pick-up is counted.
        Assert.Equal(50, SaveData.Coins);
        Assert.Equal(50, StoredInt(SaveKeys.Coins));
    }

    [Fact]
    public void A_completion_whose_save_breaks_after_its_first_write_leaves_none_of_it_shows_the_notice_and_lands_whole_once_the_disk_has_room()
    {
        SaveData.Coins = 1000;
        StartLevel(GameMode.Career, 0);
        PressStartAndEngine();
        Assert.False(Shown(Notice.FailureBanner));
        var total = 1000 + Level.coinsReward;

        // One write is let through before the disk reports full, so the save breaks midway and not
        // at its start. That is the case in which coins could be stored without the level or its
        // stars.
        files.Fault = StoreFault.DiskFull;
        files.WritesBeforeFault = 1;
        CompleteEveryTask();
        Host.RunUntil(() => Shown(UI.lvlCompletePanel), 3);
        Host.Step();

        // The file still holds the old balance, and the level and star keys are absent, not zero.
        Assert.Equal(1000, StoredInt(SaveKeys.Coins));
        Assert.Null(StoredInt(SaveKeys.CareerLevel));
        Assert.Null(StoredInt(StarKey));
        Assert.True(Shown(Notice.FailureBanner));
        Assert.Equal("Progress can't be saved: the disk is full", Notice.FailureText!.Text);

        files.Fault = StoreFault.None;
        // Nothing is pressed here: with room on the disk again, the pending progress must be saved
        // and the banner go away by itself within 10 seconds.
        Host.RunUntil(() => !Shown(Notice.FailureBanner), 10);

        Assert.Null(Host.Preferences.LastSaveError);
        Assert.Equal(total, StoredInt(SaveKeys.Coins));
        Assert.Equal(1, StoredInt(SaveKeys.CareerLevel));
        Assert.Equal(SaveData.GetInt(StarKey), StoredInt(StarKey));
    }
}
