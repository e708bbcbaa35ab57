/*
 * Writes a one-level career folder whose fuel station is the second task, installs the game on it
 * and loads the gameplay scene, to check that pump-only filling is already in force while the
 * first task is still the active one. The level file has to exist before the game is installed
 * with that folder.
 */
using Busway.Game.Bus;
using Busway.Game.Content.Scenes;
using Busway.Game.Core;

namespace Busway.Game.Tests.Bus;

/// <summary>A level whose fuel station comes after another task, from a level folder of its own.</summary>
public sealed class FuelStationLevelTests : GameTest
{
    private readonly TempFolder levels = new();

    public FuelStationLevelTests()
    {
        File.WriteAllText(levels.File("career-01.json"), """
            {
              "name": "Late Pump", "mode": "Career", "level": 1, "timeLimit": 300, "reward": 10, "fuel": 60,
              "start": { "edge": 0, "percent": 15, "side": "right" },
              "tasks": [
                { "type": "finish", "description": "Reach the corner", "at": { "edge": 0, "percent": 80, "side": "right" } },
                { "type": "fuelStation", "description": "Fill up", "at": { "edge": 1, "percent": 65, "side": "right" } }
              ]
            }
            """);
        GameApp.Install(Host, null, levels.Root);
        Host.Scenes.LoadNow(MainMenuScene.Name);
        Host.Step(2);
    }

    public override void Dispose()
    {
        // The base teardown runs first, so the folder outlives the game that was installed on it.
        base.Dispose();
        levels.Dispose();
    }

    [Fact]
    public void A_station_later_in_the_route_still_makes_the_level_a_pump_only_level()
    {
        SaveData.CurrentGameMode = GameMode.Career;
        // Levels are picked by zero-based index, so 0 is the file's level 1.
        SaveData.CurrentLevelToPlay = 0;
        Host.Scenes.Load(GamePlayScene.Name);
        Host.Step(3);

        var controller = Host.FindObjectOfType<GamePlayController>()!;
        var station = controller.currentLevelHandler!.GetComponentInChildren<FuelFillStationTrigger>(includeInactive: true);
        Assert.NotNull(station);
        // The station is still inactive here, which is why the lookup has to include inactive
        // objects.
        Assert.False(station.SceneObject.ActiveInHierarchy);
        Assert.True(controller.fuelHandler!.onlyPumpFillAllowed);
    }
}
