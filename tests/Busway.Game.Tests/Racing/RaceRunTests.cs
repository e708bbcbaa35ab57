/*
 * Plays the shipped racing levels to their end and checks who wins, what is reported, and that the
 * same race repeats exactly. Most tests call Run, which finds a level by a spec such as "racing:1"
 * and plays it headless, and then read the finished scene through Host. Opponents are still in
 * that scene when the result is back, so some tests run the host further to see late finishes. The
 * pace test sets up its own pilot and a RaceWatch, because it needs values that have to be
 * recorded during the race.
 */
using Busway.Game.Content;
using Busway.Game.Content.Scenes;
using Busway.Game.Core;
using Busway.Game.Racing;
using Busway.Platform.Scene;

namespace Busway.Game.Tests.Racing;

/// <summary>Whole races played headless on the shipped levels, as the command line plays them.</summary>
public sealed class RaceRunTests : InstalledGameTest
{
    /// <summary>
    /// The numbers come from the default level folder, so a racing level added there is tested
    /// without a change here.
    /// </summary>
    public static TheoryData<int> RacingLevels()
    {
        var data = new TheoryData<int>();
        foreach (var level in new LevelLoader(Town.Build()).LoadFolder(LevelLoader.DefaultFolder).Levels.Where(l => l.Mode == GameMode.Racing)) data.Add(level.Number);
        return data;
    }

    [Theory]
    [MemberData(nameof(RacingLevels))]
    public void A_player_who_never_drives_loses_the_race_once_when_the_first_opponent_finishes(int level)
    {
        // The race is started but no autopilot is asked for, so the player's bus stays where it
        // is.
        var result = Run($"racing:{level}", new HeadlessLevelRun.Settings { AutoStart = true });

        Assert.Equal((HeadlessLevelRun.Failed, FailedType.ByRace), (result.Outcome, result.Reason));
        // The loss has to come before the level's own time runs out, which shows that the
        // opponents can finish within the limit.
        Assert.True(result.LevelSeconds < result.TimeLimit, $"the opponents took {result.LevelSeconds} s of {result.TimeLimit} s");
        var controller = Host.FindObjectOfType<GamePlayController>()!;
        var race = controller.currentRaceInitializer!;
        Assert.Equal(race.aiCount, controller.activeAIbuses.Count);
        Assert.Contains(race.AiRuningBuses, b => b.HasFinished);
        // Every opponent that finishes reports; the level fails once.
        Host.RunFor(30);
        Assert.Single(TelemetryRows.Events(Content, DataRoot), e => e == $"racing_lvl_fail_{level}");
    }

    /// <summary>Metres the centre of an opponent may stray past the carriageway's edge: a junction's corners are counted as a disc.</summary>
    private const float RoadSlack = 0.5f;

    /// <summary>
    /// Two rows for a level: full race pace has to win and 0.7 of it has to lose, which holds the
    /// opponents' speed between the two.
    /// </summary>
    public static TheoryData<int, float, bool> Paces()
    {
        var data = new TheoryData<int, float, bool>();
        foreach (var level in RacingLevels())
        {
            data.Add(level, 1f, true);
            data.Add(level, 0.7f, false);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Paces))]
    public void A_driver_at_race_pace_wins_by_a_few_seconds_and_one_at_seven_tenths_of_it_loses_with_every_opponent_on_the_road(int level, float pace, bool wins)
    {
        var choice = Autoplay.Find(Content, $"racing:{level}", out var error);
        Assert.True(choice is not null, error);
        var attached = Autoplay.Attach(Host, Content, choice.Level);
        RaceWatch? watch = null;
        // The pilot appears with the scene, so this has to be subscribed before the run starts.
        // The null check on watch keeps a later scene load from replacing it and losing what it
        // recorded.
        Host.Scenes.SceneLoaded += scene =>
        {
            if (attached.Pilot is not { } pilot || watch is not null) return;
            pilot.RacePace = pace;
            watch = pilot.SceneObject.AddComponent<RaceWatch>(w => w.Graph = Content.Graph);
        };

        var result = HeadlessLevelRun.Run(Host, Content, choice, new HeadlessLevelRun.Settings());
        var race = Host.FindObjectOfType<GamePlayController>()!.currentRaceInitializer!;
        // When the player wins, the level is over before an opponent is home, so the race runs on
        // for up to 120 s to get a time to compare with.
        Host.RunUntil(() => race.AiRuningBuses.Any(b => b.HasFinished), 120);
        // FinishTime is NaN until a bus finishes, and Min returns NaN if it meets one, so
        // unfinished buses count as the largest value instead.
        var first = race.AiRuningBuses.Min(b => double.IsNaN(b.FinishTime) ? double.MaxValue : b.FinishTime);

        if (wins)
        {
            Assert.Equal(HeadlessLevelRun.Completed, result.Outcome);
            // The margin has two ends: under 1 s the win is too close, over 7 s the opponents are
            // too slow.
            Assert.InRange(first - watch!.PlayerFinish, 1, 7);
        }
        else
        {
            Assert.Equal((HeadlessLevelRun.Failed, FailedType.ByRace), (result.Outcome, result.Reason));
            // The slow player may not have finished at all, in which case the recorded time is
            // still NaN.
            Assert.True(double.IsNaN(watch!.PlayerFinish) || watch.PlayerFinish > first, $"the player finished at {watch.PlayerFinish}, the first opponent at {first}");
        }

        Assert.All(race.AiRuningBuses, b => Assert.True(watch.OffRoad(b) <= RoadSlack, $"{b.SceneObject.Name} was {watch.OffRoad(b):0.00} m past the carriageway's edge at {watch.WhereOff(b)}"));
    }

    [Fact]
    public void Opponents_finishing_after_the_player_change_nothing()
    {
        var result = Run("racing:1", new HeadlessLevelRun.Settings { Autopilot = true });
        Assert.Equal(HeadlessLevelRun.Completed, result.Outcome);
        var controller = Host.FindObjectOfType<GamePlayController>()!;
        var opponent = controller.currentRaceInitializer!.AiRuningBuses.Single();
        // Each gate counted the player's bus once, and only the player's: the opponent drove through them too.
        var gates = controller.currentLevelHandler!.LevelTasks.Select(t => t.taskObject!.GetComponentInChildren<RacingCheckPointHandler>(includeInactive: true)!).ToList();
        Assert.All(gates, g => Assert.True(g.Triggered));
        // The gates have all triggered, yet the counter stands at 2 of 3. An opponent counted by
        // mistake would show up in these two numbers.
        Assert.Equal("2 / 3", controller.checkPointCountText!.Text);
        Assert.Equal(2, controller.currentRaceInitializer.passedcheckPoints);

        // The opponent is run to the end of its route, plus 2 s for anything its finish sets off,
        // before the result is checked again.
        Host.RunUntil(() => !opponent.isMoving, 120);
        Host.RunFor(2);

        Assert.True(controller.levelCom);
        Assert.False(controller.levelfailed);
        Assert.Equal(opponent.waypoints.Count - 1, opponent.currentWaypointIndex);
    }

    [Fact]
    public void A_race_started_twice_ends_the_same_way_at_the_same_time()
    {
        // Standing reads the labels from the scene now loaded, so it has to be called before the
        // next Run. It returns plain values, and the two results are compared exactly, with no
        // tolerance on the seconds.
        var first = Standing(Run("racing:2", new HeadlessLevelRun.Settings { AutoStart = true }));
        var second = Standing(Run("racing:2", new HeadlessLevelRun.Settings { AutoStart = true }));

        Assert.Equal(first, second);
    }

    [Fact]
    public void The_grid_holds_the_player_first_then_the_opponents_each_with_a_place_label_and_the_counter_at_nought()
    {
        // The level is chosen and its scene loaded without a headless run, so after one step the
        // grid can be seen before the race starts.
        Autoplay.Choose(Autoplay.Find(Content, "racing:3", out _)!.Level);
        Host.Scenes.LoadNow(GamePlayScene.Name);
        Host.Step();
        var controller = Host.FindObjectOfType<GamePlayController>()!;
        var tracker = controller.racingProgress!;

        // The player and the three opponents counted below.
        Assert.Equal(4, tracker.trackedBuses.Count);
        Assert.Same(controller.Player, tracker.trackedBuses[0]);
        Assert.Equal(4, tracker.trackedTexts.Count);
        Assert.All(tracker.trackedTexts, t => Assert.True(t.SceneObject.ActiveSelf));
        Assert.Equal(["1st", "2nd", "3rd", "4th"], tracker.trackedTexts.Select(t => t.Text));
        Assert.Equal("0 / 4", controller.checkPointCountText!.Text);
        Assert.Equal(3, controller.currentRaceInitializer!.AiRuningBuses.Count);
        Assert.All(controller.currentRaceInitializer.AiRuningBuses, b => Assert.False(b.isMoving));
        Assert.Same(controller.startCutScene, controller.currentLevelHandler!.levelStartAnimation);
    }

    // The ending, its time, and the places on the labels, player first.
    private (string Outcome, double Seconds, string Places) Standing(HeadlessLevelRun.Result result) =>
        (result.Outcome, result.LevelSeconds, string.Join(" ", Host.FindObjectOfType<GamePlayController>()!.racingProgress!.trackedTexts.Select(t => t.Text)));

    /// <summary>
    /// A spec that finds no level fails here with the finder's own message instead of a null
    /// reference later.
    /// </summary>
    private HeadlessLevelRun.Result Run(string spec, HeadlessLevelRun.Settings settings)
    {
        var choice = Autoplay.Find(Content, spec, out var error);
        Assert.True(choice is not null, error);
        return HeadlessLevelRun.Run(Host, Content, choice, settings);
    }

    // Watches a race from its start: when the player's bus passes the finish, and how far each opponent's centre
    // strays past the carriageway (a road's half width from its centre line, or an intersection's radius).
    private sealed class RaceWatch : Behaviour
    {
        /// <summary>
        /// The worst reading for a bus and where it happened. Off is signed: below zero is inside
        /// the edge, above zero is metres beyond it.
        /// </summary>
        private readonly Dictionary<AIBusController, (float Off, string Where)> worst = [];

        /// <summary>
        /// Has to be set while the component is being added, because Update uses it without a null
        /// check.
        /// </summary>
        public RoadGraph Graph { get; set; } = null!;

        public double PlayerFinish { get; private set; } = double.NaN;

        /// <summary>
        /// A bus that was never measured gives negative infinity, which passes an upper limit.
        /// </summary>
        public float OffRoad(AIBusController bus) => worst.TryGetValue(bus, out var w) ? w.Off : float.NegativeInfinity;

        public string WhereOff(AIBusController bus) => worst.TryGetValue(bus, out var w) ? w.Where : "";

        protected override void Update()
        {
            if (Host.Services.Find<GamePlayController>() is not { currentRaceInitializer: { } race } controller) return;
            // The last task's gate is the finish. The NaN check keeps the time of the first update
            // that finds it triggered.
            if (double.IsNaN(PlayerFinish) && controller.currentLevelHandler!.LevelTasks[^1].taskObject!.GetComponentInChildren<RacingCheckPointHandler>(includeInactive: true)!.Triggered)
            {
                PlayerFinish = Time.Time;
            }

            // Buses waiting on the grid or running out after the finish are left out.
            foreach (var bus in race.AiRuningBuses.Where(b => b.isMoving && !b.HasFinished))
            {
                // Height is dropped, so that distances are measured flat on the map.
                var at = bus.Transform.Position with { Y = 0 };
                var hit = Graph.NearestEdge(at);
                var off = hit.Distance - Graph.HalfWidth(hit.Edge);
                // The smaller value wins, so a bus within a junction's radius counts as on the
                // road even when it is far from a centre line. For example, 2 m past the road's
                // edge but 1 m inside a junction gives -1.
                foreach (var node in Graph.Intersections) off = MathF.Min(off, System.Numerics.Vector3.Distance(node.Position with { Y = 0 }, at) - Graph.IntersectionRadius(node.Id));
                if (!worst.TryGetValue(bus, out var w) || off > w.Off) worst[bus] = (off, $"({at.X:0.0}, {at.Z:0.0})");
            }
        }
    }
}
