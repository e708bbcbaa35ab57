/*
 * Plays shipped parking levels on the gameplay scene, from the opening through to the saved
 * result. StartParking brings a level to the point where the engine runs, and the tests then put
 * the bus straight onto a bay, a sight or a cone instead of driving there. After that they let
 * host time pass and read the outcome from the UI, the level, the save data and the recorded
 * analytics. The last test enters from the menu instead, to show that a card leads to the right
 * level.
 */
using Busway.Game.Bus;
using Busway.Game.Content.Scenes;
using Busway.Game.Core;
using Busway.Game.Monetization;
using Busway.Platform.Physics;
using Busway.Platform.UI;

namespace Busway.Game.Tests.Content.Scenes;

/// <summary>The shipped parking levels on the real gameplay scene: set-up, the bay, the sight and the result.</summary>
public sealed class ParkingLevelTests : GamePlayRun
{
    /// <summary>
    /// Takes a zero-based level index. The steps must keep this order, because the start button
    /// belongs to the objective screen, which comes up only after the fly-over is skipped.
    /// </summary>
    private void StartParking(int index)
    {
        StartLevel(GameMode.Parking, index);
        // Past the fly-over over the depot to the objective screen.
        Press(UI.SkipLevelAni);
        Host.RunUntil(() => Shown(UI.startObjectiveScreen), 2);
        PressStartAndEngine();
    }

    [Fact]
    public void A_parking_level_sets_the_bus_up_and_parking_in_its_bay_completes_it_with_the_clock_stopped()
    {
        StartParking(0);
        Assert.Equal(10000, Controller.currentPlayerRcc!.BrakeTorque);
        Assert.True(Shown(UI.navigationSystem));
        Assert.Contains(AnalyticsNames.ParkingLevels.Started(0), Events());
        Assert.Contains("Start:" + AnalyticsNames.ParkingLevels.Progression(0), Progressions());
        // The bay is the object of the level's last task, whatever tasks come before it.
        var bay = Level.LevelTasks[^1].taskObject!;
        Assert.True(Shown(bay));

        Host.RunFor(3);
        PlaceBusAt(bay);
        // The clock is read right after arrival and compared again once the result panel is up,
        // more than five seconds later. Equal values show that it stopped on parking and not on
        // completion.
        var left = Controller.timerHandler!.LevelTime;

        Assert.True(bay.GetComponent<ParkingFinishLine>()!.triggered);
        Assert.True(Bus.GetComponent<RigidBody>()!.IsKinematic);
        Assert.False(Shown(UI.hud));
        // The result is held back while the bay's camera plays: after 5 seconds the level is still
        // not completed, and the panel must follow within 4 more, so at most about 9 seconds after
        // parking.
        Host.RunFor(5);
        Assert.True(Shown(bay.GetComponent<ParkingFinishLine>()!.aniCam));
        Assert.False(Level.completed);
        Host.RunUntil(() => Shown(UI.lvlCompletePanel), 4);

        Assert.Equal(left, Controller.timerHandler.LevelTime);
        // Finishing index 0 moves the stored parking progress to 1, while the stars are stored
        // under the index of the finished level, 0.
        Assert.Equal(1, SaveData.ParkingLevel);
        Assert.InRange(SaveData.GetInt(SaveData.StarKey(SaveData.ParkingStars, 0)), 1, 3);
        Host.RunFor(8);
        Assert.Contains(AnalyticsNames.ParkingLevels.Complete(0), Events());
    }

    [Fact]
    public void The_sight_on_the_way_shows_the_depot_then_the_next_task_is_the_bay()
    {
        // Index 3 is the fourth level, whose first task is a sight and whose second is the bay.
        StartParking(3);
        var sight = Level.LevelTasks[0].taskObject!.GetComponent<SiteViewTrigger>()!;

        PlaceBusAt(sight.SceneObject);
        Assert.True(sight.IsViewing);
        Host.RunFor(1);
        Assert.True(sight.siteViewCamera!.Enabled);
        Host.RunUntil(() => !sight.IsViewing, 8);

        Assert.True(Shown(UI.startObjectiveScreen));
        // Once the view ends, the objective screen must already describe task 1, the bay, and the
        // engine must still be running so that play can go on.
        Assert.Equal(Level.LevelTasks[1].taskDescription, UI.starterMainObectiveText!.Text);
        Assert.True(Shown(Level.LevelTasks[1].taskObject));
        Assert.True(Controller.currentPlayerRcc!.IsEngineRunning);
        Assert.False(sight.siteViewCamera.Enabled);
    }

    [Fact]
    public void A_cone_knocked_in_the_yard_counts_as_a_hurdle_hit()
    {
        StartParking(0);
        var cone = Level.SceneObject.GetComponentsInChildren<RigidBody>().First(b => b.SceneObject.Name == "Cone").SceneObject;
        Assert.True(Shown(UI.hurdleCountObject));

        // Put down along the bay's left side, the bus lands on both cones there.
        PlaceBusAt(cone);
        Host.RunFor(0.5);

        // Both cones count once each, giving 2 hits and the text "2 / 3", and the level goes on.
        Assert.Equal(2, Level.hurdleHitted);
        Assert.Equal("2 / 3", UI.hurdleCountObject!.GetComponentInChildren<Busway.Platform.UI.UiText>(includeInactive: true)!.Text);
        Assert.False(Level.failed);
    }

    [Fact]
    public void The_menus_parking_row_starts_its_level()
    {
        var cards = Host.FindObjectsOfType<UiButton>().Where(b => b.SceneObject.Transform.Parent?.SceneObject.Name == "PARKING").ToList();
        Assert.Equal(["Level1", "Level2", "Level3", "Level4"], cards.Select(c => c.SceneObject.Name));

        // Cards are numbered from 1 and saved indices from 0, so the third card, "Level3", must
        // store index 2.
        cards[2].Click();
        Host.RunFor(1);

        Assert.Equal(GamePlayScene.Name, Host.Scenes.ActiveSceneName);
        Assert.Equal((GameMode.Parking, 2), (SaveData.CurrentGameMode, SaveData.CurrentLevelToPlay));
        // Two more frames run in the new scene before its level object is read.
        Host.Step(2);
        Assert.EndsWith("Back It In", Level.SceneObject.Name);
    }
}
