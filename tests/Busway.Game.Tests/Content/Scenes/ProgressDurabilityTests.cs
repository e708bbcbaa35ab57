using System.Globalization;
using Busway.Game.Core;

namespace Busway.Game.Tests.Content.Scenes;

/// <summary>What the player is shown is already in prefs.db: a crash at that frame would leave it there.</summary>
public sealed class ProgressDurabilityTests() : GamePlayRun(preferencesOnFile: true)
{
    private const int Balance = 1000;

    private string StarKey => SaveData.StarKey(SaveData.CareerStars, 0);

    [Fact]
    public void From_the_frame_the_result_panel_shows_the_file_holds_progress_stars_and_the_total_it_counts_up_to()
    {
        SaveData.Coins = Balance;
        SaveData.Flush();
        StartLevel(GameMode.Career, 0);
        PressStartAndEngine();
        var reward = Level.coinsReward;
        var total = Balance + reward;
        Assert.True(reward > 0);

        CompleteEveryTask();
        Host.RunUntil(() => Shown(UI.lvlCompletePanel), 3);

        Assert.Equal(total, StoredInt(SaveKeys.Coins));
        Assert.Equal(1, StoredInt(SaveKeys.CareerLevel));
        Assert.Equal(SaveData.GetInt(StarKey), StoredInt(StarKey));
        Assert.InRange(SaveData.GetInt(StarKey), 1, 3);

        // Every balance the board shows while counting up is covered by the file, and it lands on the stored one.
        var shown = new List<int>();
        for (var frame = 0; frame < 60 * 8; frame++)
        {
            Host.Step();
            if (!Shown(UI.totalCoinsTxt)) continue;
            var value = int.Parse(UI.totalCoinsTxt!.Text ?? "", CultureInfo.InvariantCulture);
            Assert.InRange(value, 0, StoredInt(SaveKeys.Coins)!.Value);
            shown.Add(value);
        }

        Assert.NotEmpty(shown);
        Assert.Equal(total, shown[^1]);
        Assert.Equal(total, StoredInt(SaveKeys.Coins));
    }

    [Fact]
    public void A_coin_picked_up_mid_level_is_in_the_file_in_the_frame_it_is_counted()
    {
        StartLevel(GameMode.Career, 0);
        PressStartAndEngine();
        var coin = Level.SceneObject.Transform.Find("Coins")!.GetChild(0).GetChild(0).SceneObject;

        PlaceBusAt(coin);

        Assert.Equal(50, SaveData.Coins);
        Assert.Equal(50, StoredInt(SaveKeys.Coins));
    }
}
