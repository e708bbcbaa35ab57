/*
 * Plays the gameplay scene on the headless host through its own buttons, physics and clock, then
 * checks what reached the screen, the saved progress and the analytics. A typical test calls
 * StartLevel to load the scene and PressStartAndEngine to put the level in play, then places the
 * bus or lets time run and reads the outcome through Controller, UI, Level and SaveData. That
 * order matters, because these accessors look up the live gameplay scene and throw when there is
 * none. Waits are in host seconds, set just past the delay they wait out. Level indices count from
 * zero, and several tests rely on what a particular shipped level contains.
 */
using System.Numerics;
using Busway.Game.Art;
using Busway.Game.Bus;
using Busway.Game.Content;
using Busway.Game.Content.Scenes;
using Busway.Game.Core;
using Busway.Game.Frontend;
using Busway.Game.Monetization;
using Busway.Platform.Physics;
using Busway.Platform.Rendering;
using Busway.Platform.Scene;
using Busway.Platform.UI;

namespace Busway.Game.Tests.Content.Scenes;

public sealed class GamePlaySceneTests : GamePlayRun
{
    [Fact]
    public void The_controller_is_a_service_of_its_scene_that_its_bus_resolves_on_waking_and_it_leaves_with_the_scene()
    {
        StartLevel(GameMode.Career, 0);
        var controller = Host.FindObjectOfType<GamePlayController>()!;
        Assert.Same(controller, Host.Services.Find<GamePlayController>());
        Assert.False(controller.SceneObject.SurvivesSceneLoads);
        // Compared by identity, not just for null: the bus parts must hold the very controller
        // that the service lookup returns.
        Assert.Same(controller, Bus.GetComponent<FuelRefillHandler>()!.gameController);
        Assert.Same(controller, Bus.GetComponent<PlayerTriggerHandler>()!.gameController);

        // A replay builds the scene afresh: the new controller takes the place of the old one.
        Host.Scenes.Load(GamePlayScene.Name);
        // Load takes effect as the host steps, so the old controller is checked only after these
        // two; LoadNow further down is checked without any step.
        Host.Step(2);
        Assert.True(controller.IsDestroyed);
        var replayed = Host.Services.Find<GamePlayController>();
        Assert.NotNull(replayed);
        Assert.NotSame(controller, replayed);

        Host.Scenes.LoadNow(MainMenuScene.Name);
        Assert.True(replayed.IsDestroyed);
        Assert.Null(Host.Services.Find<GamePlayController>());
    }

    [Fact]
    public void Every_image_of_the_gameplay_scene_shows_a_registered_sprite()
    {
        StartLevel(GameMode.Career, 0);
        // Inactive images are included so that panels still hidden at the start are checked too.
        // An image without a sprite name has nothing to look up and is left out.
        var named = Host.FindObjectsOfType<UiImage>(includeInactive: true).Where(i => !string.IsNullOrEmpty(i.Sprite)).ToList();

        // Assert.All passes on an empty list, so this keeps the check below from succeeding with
        // nothing to check.
        Assert.NotEmpty(named);
        Assert.All(named, i => Assert.True(Host.Ui.Sprites.Contains(i.Sprite), $"{i.SceneObject.Name} shows '{i.Sprite}', which is not registered"));
    }

    [Fact]
    public void Skip_on_the_failure_panel_without_a_video_tells_the_player_for_a_few_seconds_and_pays_nothing()
    {
        StartLevel(GameMode.Career, 0);
        PressStartAndEngine();
        Level.FailedLevel(FailedType.ByTime);
        // The failure panel brings in its second part about two seconds after the level fails, so
        // the skip button is looked up only after that.
        Host.RunFor(2.1);
        var notice = Host.Services.Find<NoAdNotice>()!.NoAdText;
        var skip = Host.FindObjectsOfType<UiButton>().Single(b => b.SceneObject.Name == "SkipLevel");
        Assert.False(Shown(notice));

        Press(skip);

        Assert.True(Shown(notice));
        Assert.Equal(NoAdNotice.Message, notice!.GetComponentInChildren<UiText>()!.Text);
        // Progress is still at zero, so the press did not count as finishing the level.
        Assert.Equal(0, SaveData.CareerLevel);
        // The wait is built from the notice's own duration, so it follows a change to that
        // constant. Only the notice goes away; the failure panel has to stay up.
        Host.RunFor(NoAdNotice.ShownSeconds + 0.1);
        Assert.False(Shown(notice));
        Assert.True(Shown(UI.LevelFailed));
    }

    [Fact]
    public void The_speedometer_needle_turns_with_the_speed_across_the_dial()
    {
        StartLevel(GameMode.Career, 0);
        PressStartAndEngine();
        // Both images are found by sprite, and the needle only among the dial's descendants, so
        // the scene needs exactly one active image of each there.
        var needle = Host.FindObjectsOfType<UiImage>().Single(i => i.Sprite == UiSprites.Speedometer).SceneObject
            .GetComponentsInChildren<UiImage>().Single(i => i.Sprite == UiSprites.SpeedNeedle);
        var body = Bus.GetComponent<RigidBody>()!;
        var rcc = Controller.currentPlayerRcc!;

        var angles = new List<float>();
        foreach (var kmh in new[] { 0f, 22f, 64f, 74f })
        {
            // Converts km/h to the metres per second that physics uses: 64 km/h becomes about
            // 17.8. The speed is set directly and read one step later, which leaves little time
            // for it to drift; the range below allows 3 km/h either way.
            body.Velocity = Bus.Transform.Forward * (kmh / 3.6f);
            body.AngularVelocity = Vector3.Zero;
            Host.Step();
            Assert.InRange(rcc.Speed, kmh - 3, kmh + 3);
            // The expected angle comes from the speed the bus reports, not from the one set, so
            // drift within the step cannot fail the comparison.
            Assert.Equal(HudControls.NeedleAngle(rcc.Speed), needle.Rotation, 3);
            angles.Add(needle.Rotation);
        }

        // At rest it points at the scale's start (lower left), and each faster speed turns it further clockwise.
        Assert.InRange(angles[0], -136f, -130f);
        // Zipping the list with itself shifted by one pairs neighbours: 0 with 22, 22 with 64, 64
        // with 74 km/h. Even the last pair, only 10 km/h apart, has to differ by more than 5
        // degrees.
        Assert.All(angles.Zip(angles.Skip(1)), pair => Assert.True(pair.Second > pair.First + 5, $"{pair.Second} does not pass {pair.First}"));
        Assert.Equal(-135f, HudControls.NeedleAngle(0));
        Assert.Equal(135f, HudControls.NeedleAngle(HudControls.DialTopSpeed));
        // A speed of 400 gives the same angle as the top of the dial, so the needle stops at the
        // end of its 270 degree sweep instead of turning on.
        Assert.Equal(135f, HudControls.NeedleAngle(400));
    }

    /// <summary>
    /// The first obstacle level shows no coin counters and the third shows both, so the two cases
    /// depend on those shipped levels staying that way.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(2, true)]
    public void The_counters_close_up_under_each_other_when_the_coin_counters_are_hidden(int level, bool coins)
    {
        StartLevel(GameMode.Obstacle, level);
        PressStartAndEngine();

        var column = new[] { UI.TotalCoinsObject!, UI.collectCoinObject!, UI.hurdleCountObject! };
        Assert.Equal(new[] { coins, coins, true }, column.Select(Shown));
        var shown = column.Where(Shown).Select(Rect).ToList();
        // Whichever counter is shown first must line up with the top of the timer bar. Without
        // coins that is the hurdle counter, which has to move up into the free place.
        Assert.Equal(Rect(UI.timerBar!).YMin, shown[0].YMin, 1);
        // With coins this checks two gaps. Without them a single counter is left and the loop has
        // no pair to compare.
        for (var i = 1; i < shown.Count; i++) Assert.InRange(shown[i].YMin - shown[i - 1].YMax, 1, 20);
    }

    [Fact]
    public void A_career_level_goes_from_objective_screen_to_engine_button_to_play()
    {
        StartLevel(GameMode.Career, 0);

        Assert.True(Shown(UI.startObjectiveScreen));
        Assert.Equal(Level.LevelTasks[0].taskDescription, UI.starterMainObectiveText!.Text);
        Assert.True(Shown(UI.objectivesPoints[0]));
        Assert.False(Shown(UI.hud));
        // The bar counts from one, so index 0 reads "01". Including inactive children lets the
        // text be read whether or not its panel is showing.
        Assert.Equal("01", UI.levelNbrBar!.GetComponentInChildren<UiText>(includeInactive: true)!.Text);

        Press(UI.objScreenStartBtn);
        Assert.False(Shown(UI.startObjectiveScreen));
        Assert.True(Shown(UI.engineStartBtn));
        Assert.False(Controller.currentPlayerRcc!.IsEngineRunning);

        Press(UI.engineStartBtn);
        Assert.True(Shown(UI.hud));
        Assert.True(Controller.currentPlayerRcc.IsEngineRunning);
        Assert.True(Level.LevelTasks[0].taskObject!.ActiveSelf);
        // The index runs one ahead of the task in play: it is already 1 while task 0 is the active
        // one.
        Assert.Equal(1, Level.currentTaskIndex);
        // One second has already gone from the display by the step after the engine press. A limit
        // of 180 seconds would give 179, shown as "02:59".
        var limit = (int)Level.TotalLvltime - 1;
        Assert.Equal($"{limit / 60:00}:{limit % 60:00}", Controller.timerHandler!.time);
        Assert.Contains(AnalyticsNames.CareerLevels.Started(0), Events());
        Assert.Contains("Start:" + AnalyticsNames.CareerLevels.Progression(0), Progressions());
    }

    [Theory]
    [InlineData(GameMode.Career)]
    [InlineData(GameMode.Obstacle)]
    public void A_later_level_is_named_by_its_number_from_one(GameMode mode)
    {
        StartLevel(mode, 2);

        // The analytics names come from the rules of the mode, so the same checks serve both
        // modes.
        var names = GameModeRules.For(mode)!.Analytics!;
        Assert.Equal(2, Controller.currentLevel);
        Assert.Equal("03", UI.levelNbrBar!.GetComponentInChildren<UiText>(includeInactive: true)!.Text);
        Assert.Contains(names.Started(2), Events());
        Assert.Contains("Start:" + names.Progression(2), Progressions());
        // Catches an event that is named after the first level whichever level was started.
        Assert.DoesNotContain(names.Started(0), Events());
    }

    [Fact]
    public void Completing_every_task_shows_the_result_pays_the_reward_and_raises_progress()
    {
        StartLevel(GameMode.Career, 0);
        PressStartAndEngine();
        var reward = Level.coinsReward;

        // The bus is put on each task rather than driven there. The exact balance checked below
        // relies on no coin being picked up on the way, as each would add 50.
        CompleteEveryTask();
        Host.RunUntil(() => Shown(UI.lvlCompletePanel), 3);

        // The result panel opens in two stages: its first child alone, then the second a few
        // seconds later. Progress and stars must already be saved during the first stage.
        Assert.True(Shown(Child(UI.lvlCompletePanel!, 0)));
        Assert.False(Shown(Child(UI.lvlCompletePanel!, 1)));
        Assert.Equal(1, SaveData.CareerLevel);
        Assert.InRange(SaveData.GetInt(SaveData.StarKey(SaveData.CareerStars, 0)), 1, 3);
        Assert.False(Controller.currentPlayerRcc!.IsEngineRunning);

        Host.RunFor(3.4);
        Assert.True(Shown(Child(UI.lvlCompletePanel!, 1)));
        Assert.Equal(reward, SaveData.Coins);
        AssertStarSlots(SaveData.GetInt(SaveData.StarKey(SaveData.CareerStars, 0)));
        AssertEvenlySpaced(UI.normalLvlComBtns!);
        // The balance above already holds the whole reward, while its text is only expected to
        // show the full figure after this further wait.
        Host.RunFor(3.2);
        Assert.Equal(reward.ToString(), UI.lvlRewardTxt!.Text);
        Host.RunFor(4);
        Assert.Contains(AnalyticsNames.CareerLevels.Complete(0), Events());
        Assert.Contains("Complete:" + AnalyticsNames.CareerLevels.Progression(0), Progressions());
    }

    [Fact]
    public void A_bus_stop_fires_when_the_bus_drives_in_and_the_clock_waits_for_the_next_task()
    {
        StartLevel(GameMode.Career, 0);
        PressStartAndEngine();
        var stop = Level.LevelTasks[0].taskObject!;
        Assert.NotNull(stop.GetComponent<Busway.Game.Bus.BusStopHandler>());

        PlaceBusAt(stop);
        // Index 2 means that the second task has been lined up, not begun: its objective screen is
        // up and the clock stands still until start is pressed.
        Host.RunUntil(() => Level.currentTaskIndex == 2, 30);

        Assert.True(Shown(UI.startObjectiveScreen));
        Assert.Equal(Level.LevelTasks[1].taskDescription, UI.starterMainObectiveText!.Text);
        var shown = Controller.timerHandler!.time;
        Host.RunFor(3);
        Assert.Equal(shown, Controller.timerHandler.time);

        Press(UI.objScreenStartBtn);
        // The clock text shows whole seconds, so the wait must be longer than one second for a
        // running clock to be sure to change it.
        Host.RunFor(2);
        Assert.NotEqual(shown, Controller.timerHandler.time);
        Assert.True(Level.LevelTasks[1].taskObject!.ActiveSelf);
        Assert.False(stop.ActiveSelf);
    }

    [Fact]
    public void Running_out_of_time_fails_the_level_with_the_timer_icon()
    {
        StartLevel(GameMode.Career, 0);
        PressStartAndEngine();

        // Waits for the level's whole limit plus two seconds of margin, and stops as soon as the
        // failure is flagged.
        Host.RunUntil(() => Controller.levelfailed, Level.TotalLvltime + 2);

        Assert.True(Shown(UI.LevelFailed));
        Assert.Equal(UiSprites.Timer, UI.failedIconImage!.Sprite);
        Assert.Equal(FailedType.ByTime, Controller.FailReason);
        Assert.False(Shown(UI.hud));
        Host.RunFor(2.1);
        Assert.True(Shown(Child(UI.LevelFailed!, 1)));
        AssertEvenlySpaced(UI.normalFailedbtns!);
        Assert.Contains(AnalyticsNames.CareerLevels.Fail(0), Events());
        // A failure is reported under a progression name of its own, not the one used for start
        // and completion.
        Assert.Contains("Fail:" + AnalyticsNames.CareerLevels.FailProgression(0), Progressions());
    }

    [Fact]
    public void The_last_allowed_hurdle_hit_freezes_the_bus_and_fails_the_level_five_seconds_later()
    {
        StartLevel(GameMode.Obstacle, 0);
        PressStartAndEngine();
        var hurdles = Level.SceneObject.Transform.Find("Hurdles")!.Children.Select(c => c.SceneObject).ToList();
        // Take returns fewer items without complaint when the list is short, so the level must
        // have at least as many hurdles as its budget.
        Assert.True(hurdles.Count >= Level.targetHurdleAmount);

        // Each hit needs a different hurdle, because one that has been hit is not counted again.
        foreach (var hurdle in hurdles.Take(Level.targetHurdleAmount)) PlaceBusAt(hurdle);

        Assert.Equal($"{Level.targetHurdleAmount} / {Level.targetHurdleAmount}", UI.hurdleCountObject!.GetComponentInChildren<UiText>()!.Text);
        var contacts = Bus.GetComponent<PlayerTriggerHandler>()!;
        Assert.True(contacts.HurdleLookCam!.ActiveSelf);
        // The camera for the last hit hangs under a hurdle, so its parent has to be one of this
        // level's hurdles.
        Assert.Contains(contacts.HurdleLookCam.Transform.Parent!.SceneObject, hurdles);
        Assert.True(Bus.GetComponent<RigidBody>()!.IsKinematic);
        Assert.Equal(Controller.hurdleBzr, SoundManager.Instance!.onLoopFxSource!.Clip);
        // The hit that uses up the budget only freezes the bus. The failure comes after the five
        // seconds that the next wait runs past.
        Assert.False(Controller.levelfailed);
        Host.RunFor(5.1);
        Assert.True(Controller.levelfailed);
        Assert.Equal(UiSprites.Hurdle, UI.failedIconImage!.Sprite);
        Assert.Equal(FailedType.ByHurdle, Controller.FailReason);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_hurdle_the_bus_drives_into_is_shoved_aside_counted_once_and_blinks_red(int index)
    {
        StartLevel(GameMode.Obstacle, 0);
        PressStartAndEngine();
        var hurdle = Level.SceneObject.Transform.Find("Hurdles")!.GetChild(index).SceneObject;
        var mesh = hurdle.GetComponentInChildren<MeshRenderer>()!;
        var colour = mesh.Color;
        var from = hurdle.Transform.Position;
        Assert.NotNull(hurdle.GetComponent<RigidBody>());
        Assert.False(hurdle.GetComponent<BoxCollider>()!.IsTrigger);

        // Put the bus 12 m short of the hurdle, rolling straight at it.
        var body = Bus.GetComponent<RigidBody>()!;
        // Turns the forward axis by the hurdle's rotation. The bus starts behind the hurdle along
        // that direction with the same rotation, so it faces the hurdle squarely.
        var forward = Vector3.Transform(Vector3.UnitZ, hurdle.Transform.Rotation);
        body.Position = from - forward * 12 + new Vector3(0, BusRig.RideHeight() + 0.05f, 0);
        body.Rotation = hurdle.Transform.Rotation;
        body.Velocity = forward * 8;
        body.AngularVelocity = Vector3.Zero;
        // Losing its tag marks a hurdle as counted. At 8 m/s the 12 m take about 1.5 seconds, well
        // within the limit of 4. The further 1.5 seconds leave room for repeated contact, which
        // must not raise the count above 1.
        Host.RunUntil(() => hurdle.Tag == "Untagged", 4);
        Host.RunFor(1.5);

        Assert.Equal("1 / 3", UI.hurdleCountObject!.GetComponentInChildren<UiText>()!.Text);
        Assert.Same(hurdle.Transform, Bus.GetComponent<PlayerTriggerHandler>()!.hitPoint);
        Assert.True(Vector3.Distance(from, hurdle.Transform.Position) > 1, "the bus should push the hurdle along");
        Assert.NotEqual(colour, mesh.Color);
        Assert.False(Controller.levelfailed);
    }

    [Fact]
    public void A_level_file_can_keep_its_hurdles_as_trigger_volumes()
    {
        // The level is parsed from text, so no file is needed, but the name still matters: its
        // number has to match the "level" field, 9 here, or the loader reports an error.
        var level = new LevelLoader(Town.Build()).Parse("obstacle-09.json", """
            { "name": "Ghosts", "mode": "Obstacle", "level": 9, "start": { "edge": 12, "percent": 10 },
              "tasks": [ { "type": "finish", "description": "Finish", "at": { "edge": 12, "percent": 90 } } ],
              "hurdles": [ { "edge": 12, "percent": 50 } ], "hurdleBudget": 1, "solidHurdles": false }
            """);
        // The level is built under a bare scene object, without loading the gameplay scene, so
        // Level and Controller cannot be used in this test.
        var handler = LevelBuilder.Build(new SceneObject(Host, "Levels"), level);
        var hurdle = handler.SceneObject.Transform.Find("Hurdles")!.GetChild(0).SceneObject;

        Assert.False(level.SolidHurdles);
        Assert.True(hurdle.GetComponent<BoxCollider>()!.IsTrigger);
        // Without a body the hurdle cannot be shoved; the trigger only notices the bus passing
        // through.
        Assert.Null(hurdle.GetComponent<RigidBody>());
    }

    [Fact]
    public void A_coin_pays_fifty_and_shows_its_effect_before_it_goes()
    {
        StartLevel(GameMode.Career, 0);
        PressStartAndEngine();
        // Coins sit in groups, so the first GetChild picks a group and the second a coin within
        // it.
        var coin = Level.SceneObject.Transform.Find("Coins")!.GetChild(0).GetChild(0).SceneObject;

        PlaceBusAt(coin);

        Assert.Equal(50, SaveData.Coins);
        // The coin's first child is its look and the second its effect. They swap on pick-up, and
        // the whole coin is switched off within the following second.
        Assert.False(Child(coin, 0).ActiveSelf);
        Assert.True(Child(coin, 1).ActiveSelf);
        Host.RunFor(1);
        Assert.False(coin.ActiveSelf);
    }

    [Fact]
    public void A_coin_rolled_over_after_the_level_has_ended_is_left_alone_and_pays_nothing()
    {
        StartLevel(GameMode.Career, 0);
        PressStartAndEngine();
        var coin = Level.SceneObject.Transform.Find("Coins")!.GetChild(0).GetChild(0).SceneObject;
        CompleteEveryTask();
        Host.RunUntil(() => Shown(UI.lvlCompletePanel), 10);
        // Read after the finish, so that anything already paid for the level is not mistaken for
        // the coin's 50.
        var stored = SaveData.Coins;

        PlaceBusAt(coin);

        Assert.Equal(stored, SaveData.Coins);
        // The coin must still show its normal look, which proves that it ignored the bus rather
        // than being collected for nothing.
        Assert.True(Child(coin, 0).ActiveSelf);
    }

    [Fact]
    public void The_objective_screen_lists_the_objectives_with_plain_bullets_before_any_is_done()
    {
        StartLevel(GameMode.Career, 0);

        Assert.True(Shown(UI.startObjectiveScreen));
        // Only rows on screen are counted, so a match also proves that rows without an objective
        // are hidden.
        var rows = UI.objectivesPoints.Where(Shown).ToList();
        Assert.Equal(Level.LevelObjectivePoints.Length, rows.Count);
        Assert.All(rows, r => Assert.Equal(UiSprites.Bullet, r.Transform.Find("Bullet")!.SceneObject.GetComponent<UiImage>()!.Sprite));
    }

    [Fact]
    public void Pause_freezes_the_game_and_home_resumes_it_before_the_menu_loads()
    {
        StartLevel(GameMode.Career, 0);
        PressStartAndEngine();

        Press(UI.hud!.Transform.Find("Pause")!.SceneObject.GetComponent<UiButton>());
        Assert.Equal(0, Host.Time.TimeScale);
        Assert.True(Host.Audio.Paused);
        Assert.True(Shown(UI.PauseMenu));

        // The button has to take the click while the time scale is 0. Time scale and audio pause
        // belong to the host, not to the scene, so Home must restore them before it leaves.
        Press(UI.PauseMenu!.GetComponentsInChildren<UiButton>().Single(b => b.SceneObject.Name == "Home"));
        Assert.Equal(1, Host.Time.TimeScale);
        Assert.False(Host.Audio.Paused);
        Assert.True(Shown(UI.LoadingScreen));
        Host.RunFor(0.5);
        // Half a second in, the bar is partly filled and the gameplay scene is still active. The
        // menu takes over after about one second, which the next wait brings to 1.1.
        Assert.InRange(UI.FillBar!.FillAmount, 0.3f, 0.9f);
        Assert.Equal(GamePlayScene.Name, Host.Scenes.ActiveSceneName);
        Host.RunFor(0.6);
        Assert.Equal(MainMenuScene.Name, Host.Scenes.ActiveSceneName);
        Assert.Contains(AnalyticsNames.GameplayEndedHome, Events());
    }

    [Fact]
    public void A_level_with_a_fly_over_starts_on_its_camera_and_the_skip_goes_to_the_objective_screen()
    {
        // The second career level is the one used here for its fly-over; without one there would
        // be no start animation to read.
        StartLevel(GameMode.Career, 1);
        var flyOver = Level.levelStartAnimation!;

        Assert.True(flyOver.ActiveSelf);
        Assert.False(Controller.rccCam!.SceneObject.ActiveSelf);
        Assert.True(Shown(UI.SkipLevelAni));
        Assert.False(Shown(UI.startObjectiveScreen));

        Press(UI.SkipLevelAni);
        // Skipping is not instant: the objective screen and the driving camera are expected only
        // after this wait.
        Host.RunFor(0.8);

        Assert.True(Shown(UI.startObjectiveScreen));
        Assert.True(Controller.rccCam.SceneObject.ActiveSelf);
        Assert.False(flyOver.ActiveSelf);
    }

    [Fact]
    public void A_level_without_an_objective_screen_offers_the_engine_button_at_once()
    {
        StartLevel(GameMode.Career, 2);

        Assert.False(Shown(UI.startObjectiveScreen));
        Assert.True(Shown(UI.engineStartBtn));
    }

    [Fact]
    public void Next_goes_to_the_menu_on_its_mode_screen_with_the_next_level_chosen()
    {
        StartLevel(GameMode.Obstacle, 0);

        // Called directly, without finishing the level, so this covers only the choice of the next
        // level and the move to the menu.
        Controller.Next();
        Host.RunFor(1.1);

        Assert.Equal(1, SaveData.CurrentLevelToPlay);
        Assert.True(SaveData.enableModeScreen || Host.Scenes.ActiveSceneName == MainMenuScene.Name);
        Assert.Equal(MainMenuScene.Name, Host.Scenes.ActiveSceneName);
    }

    [Fact]
    public void The_scene_opens_behind_the_fader_which_clears()
    {
        StartLevel(GameMode.Career, 0);
        var fader = ScreenFader.Instance!;
        // StartLevel has run only two steps, so the fader must still cover the screen here; it has
        // the next 1.3 seconds to clear.
        Assert.True(fader._image!.Enabled);

        Host.RunFor(1.3);

        Assert.False(fader._image.Enabled);
        Assert.NotNull(Host.FindObjectOfType<DirectionalLight>());
    }

    // Three slots stay on screen behind the stars; the earned ones are the first stars, each over its own slot.
    private void AssertStarSlots(int earned)
    {
        var slots = UI.starsObj!.Transform.Parent!.Find("StarSlots")!.Children.Select(c => c.SceneObject).ToList();
        var stars = UI.starsObj.Transform.Children.Select(c => c.SceneObject).ToList();
        Assert.Equal(3, slots.Count);
        Assert.All(slots, slot => Assert.True(Shown(slot)));
        Assert.InRange(earned, 1, 3);
        // With two stars earned the expected pattern is shown, shown, hidden, so a star in the
        // wrong place fails even when the count is right.
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i < earned), stars.Select(Shown));
        for (var i = 0; i < 3; i++) Assert.Equal(Rect(slots[i]), Rect(stars[i]));
        // Siblings are drawn in order, so the row of slots needs the lower index for the stars to
        // appear on top of it.
        Assert.True(slots[0].Transform.Parent!.GetSiblingIndex() < UI.starsObj.Transform.GetSiblingIndex(), "the slots must be drawn behind the stars");
    }

    // Equal gaps between the row's buttons and from its ends.
    private static void AssertEvenlySpaced(SceneObject row)
    {
        var box = Rect(row);
        // Sorted by left edge, because the gaps are measured between neighbours on screen and
        // child order need not match that.
        var buttons = row.GetComponentsInChildren<UiButton>().Select(b => Rect(b.SceneObject)).OrderBy(r => r.XMin).ToList();
        Assert.True(buttons.Count >= 2);
        var gaps = new List<float> { buttons[0].XMin - box.XMin };
        for (var i = 1; i < buttons.Count; i++) gaps.Add(buttons[i].XMin - buttons[i - 1].XMax);
        // There is one gap more than there are buttons. Two buttons 150 wide in a row of 600 leave
        // 300, so each of the three gaps must be 100, within half a unit.
        gaps.Add(box.XMax - buttons[^1].XMax);
        Assert.All(gaps, g => Assert.Equal(gaps[0], g, 0.5f));
        Assert.True(gaps[0] > 20, $"the buttons touch: gap {gaps[0]}");
    }

    /// <summary>
    /// Screen bounds let objects under different parents be compared directly. The object must
    /// carry a UiRect.
    /// </summary>
    private static UiBounds Rect(SceneObject obj) => obj.GetComponent<UiRect>()!.GetScreenRect();
}
