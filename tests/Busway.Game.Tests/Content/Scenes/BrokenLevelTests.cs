using Busway.Game.Content;
using Busway.Game.Content.Scenes;
using Busway.Game.Core;
using Busway.Platform.Services;
using Busway.Platform.UI;

namespace Busway.Game.Tests.Content.Scenes;

/// <summary>The first three shipped levels of each mode with career-02 numbered wrongly: the game starts, logs the file and plays the rest.</summary>
public sealed class BrokenLevelTests : GameTest
{
    private readonly TempFolder levels = new();

    public BrokenLevelTests()
    {
        // Only levels 1 to 3, so that the levels shipped after them do not change what the test counts.
        foreach (var file in Directory.EnumerateFiles(LevelLoader.DefaultFolder, "*.json").Where(f => Path.GetFileNameWithoutExtension(f)[^3..] is "-01" or "-02" or "-03"))
        {
            File.Copy(file, levels.File(Path.GetFileName(file)));
        }

        var broken = levels.File("career-02.json");
        File.WriteAllText(broken, File.ReadAllText(broken).Replace("\"level\": 2,", "\"level\": 5,", StringComparison.Ordinal));
        GameApp.Install(Host, null, levels.Root);
        Host.Scenes.LoadNow(MainMenuScene.Name);
        Host.Step(2);
    }

    public override void Dispose()
    {
        base.Dispose();
        levels.Dispose();
    }

    private IEnumerable<UiButton> CareerCards =>
        Host.FindObjectsOfType<UiButton>().Where(b => b.SceneObject.Transform.Parent?.SceneObject.Name == "CAREER");

    [Fact]
    public void The_log_names_the_broken_file_and_the_menu_and_gameplay_agree_on_the_levels_left()
    {
        var error = Assert.Single(Logged.Entries, e => e.Level == LogLevel.Error);
        Assert.Equal("career-02.json, level 'Harbour Run': field 'level' is 5 but the file name says 2", error.Message);

        // Career 3 keeps its number on its card and is the second level in play.
        Assert.Equal(["Level1", "Level3"], CareerCards.Select(b => b.SceneObject.Name));
        CareerCards.Last().Click();
        Host.RunFor(1);

        var controller = Host.FindObjectOfType<GamePlayController>()!;
        Assert.Equal(1, SaveData.CurrentLevelToPlay);
        Assert.Equal(2, controller.careerLevels.Length);
        Assert.Equal("Career 03 Night Market", controller.currentLevelHandler!.SceneObject.Name);
        Assert.Equal(3, controller.obstacleLevels.Length);
    }
}
