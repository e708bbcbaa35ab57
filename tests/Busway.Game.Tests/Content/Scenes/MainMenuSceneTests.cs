/*
 * Clicks through the main menu as a player would and checks what that leaves in SaveData, in the
 * active scene and on the labels. The constructor installs the game and loads the menu for each
 * test. Sprites, music and the coin label are read from the objects of the running scene.
 */
using Busway.Game.Content.Scenes;
using Busway.Game.Core;
using Busway.Game.Frontend;
using Busway.Platform.UI;

namespace Busway.Game.Tests.Content.Scenes;

public sealed class MainMenuSceneTests : GameTest
{
    public MainMenuSceneTests()
    {
        GameApp.Install(Host, null);
        Host.Scenes.LoadNow(MainMenuScene.Name);
        Host.Step(2);
    }

    /// <summary>
    /// Single throws unless exactly one button under the listed parents has the name.
    /// </summary>
    private UiButton Button(string name) =>
        Host.FindObjectsOfType<UiButton>().Single(b => b.SceneObject.Name == name && b.SceneObject.Transform.Parent?.SceneObject.Name is "CAREER" or "OBSTACLE" or "Buses");

    [Fact]
    public void Every_image_of_the_menu_shows_a_registered_sprite()
    {
        // Inactive images are included so that hidden parts of the menu are checked too; those
        // without a sprite name have nothing to look up.
        var named = Host.FindObjectsOfType<UiImage>(includeInactive: true).Where(i => !string.IsNullOrEmpty(i.Sprite)).ToList();

        Assert.NotEmpty(named);
        Assert.All(named, i => Assert.True(Host.Ui.Sprites.Contains(i.Sprite), $"{i.SceneObject.Name} shows '{i.Sprite}', which is not registered"));
    }

    [Fact]
    public void Picking_a_bus_and_a_level_starts_that_level_with_that_bus()
    {
        Button("Bus2").Click();
        Assert.Equal(2, SaveData.CurrentPlayerToPlay);

        // Level2 exists under both CAREER and OBSTACLE, where Button would find two matches, so
        // the parent is fixed here.
        var obstacle = Host.FindObjectsOfType<UiButton>().Single(b => b.SceneObject.Name == "Level2" && b.SceneObject.Transform.Parent!.SceneObject.Name == "OBSTACLE");
        obstacle.Click();
        Host.RunFor(1);

        Assert.Equal(GamePlayScene.Name, Host.Scenes.ActiveSceneName);
        Assert.Equal(GameMode.Obstacle, SaveData.CurrentGameMode);
        // Levels are stored counting from 0, so card Level2 gives 1, whereas Bus2 is stored as 2.
        Assert.Equal(1, SaveData.CurrentLevelToPlay);
        Assert.Equal("School Bus", Host.FindObjectOfType<GamePlayController>()!.Player!.Name);
    }

    [Fact]
    public void The_menu_plays_its_music_from_the_start_and_shows_the_balance()
    {
        var sound = SoundManager.Instance!;

        Assert.True(sound.menuBgSource!.IsPlaying);
        Assert.False(sound.gameplayBgSource!.IsPlaying);
        Assert.Equal("0", Host.FindObjectOfType<LevelListMenu>()!.CoinsText!.Text);
    }

    [Fact]
    public void A_stored_balance_below_zero_shows_as_zero()
    {
        SaveData.Store.SetInt(SaveKeys.Coins, -1000);

        // Loaded again after the write, so that this menu starts up with -1000 already stored.
        Host.Scenes.LoadNow(MainMenuScene.Name);
        Host.Step(2);

        Assert.Equal("0", Host.FindObjectOfType<LevelListMenu>()!.CoinsText!.Text);
    }
}
