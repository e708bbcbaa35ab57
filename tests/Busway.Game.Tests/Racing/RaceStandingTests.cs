/*
 * Checks the parts of a race one at a time in small scenes built by hand: place names, ranking,
 * the opponents' staggered start, the finish cut scene and the winner's pose. The ranking tests
 * give BusProgressTracker a route and two lists in which each bus and its label share an index,
 * step a frame, and read the places off the labels. The timed tests compare moments on the host's
 * real-time clock, with a small allowance for frame length.
 */
using System.Numerics;
using Busway.Game.Content.Scenes;
using Busway.Game.Racing;
using Busway.Platform.Animation;
using Busway.Platform.Rendering;
using Busway.Platform.Scene;

namespace Busway.Game.Tests.Racing;

public sealed class RaceStandingTests : GameTest
{
    /// <summary>
    /// The last two digits are looked at before the last one: 111 ends in 11 and takes th, while
    /// 101 takes st. Zero and negative numbers get no suffix.
    /// </summary>
    [Theory]
    [InlineData(1, "1st")]
    [InlineData(2, "2nd")]
    [InlineData(3, "3rd")]
    [InlineData(4, "4th")]
    [InlineData(11, "11th")]
    [InlineData(12, "12th")]
    [InlineData(13, "13th")]
    [InlineData(21, "21st")]
    [InlineData(22, "22nd")]
    [InlineData(101, "101st")]
    [InlineData(111, "111th")]
    [InlineData(0, "0")]
    [InlineData(-1, "-1")]
    [InlineData(-22, "-22")]
    public void A_place_reads_as_an_ordinal(int place, string text) => Assert.Equal(text, BusProgressTracker.GetOrdinal(place));

    [Fact]
    public void Standings_follow_moved_buses_and_waypoints_every_frame_without_allocating()
    {
        var route = Enumerable.Range(0, 40).Select(i =>
        {
            var w = Host.CreateObject($"W{i}");
            w.Transform.Position = new Vector3(0, 0, i * 10);
            return w.Transform;
        }).ToList();
        var tracker = Add<BusProgressTracker>("Tracker");
        var buses = new[] { Host.CreateObject("A"), Host.CreateObject("B") };
        var labels = buses.Select(b => new SceneObject("Label", b).AddComponent<WorldLabel>()).ToArray();
        // The first bus lies between waypoints 10 and 11 and the second stands on 20, so the
        // second leads at first.
        buses[0].Transform.Position = new Vector3(0, 0, 105);
        buses[1].Transform.Position = new Vector3(0, 0, 200);
        tracker.raceWaypoints = route;
        tracker.StartTracking([.. buses], [.. labels]);
        Host.Step();
        Assert.Equal(["2nd", "1st"], labels.Select(l => l.Text));

        // A waypoint moved beside the first bus makes it the nearer one to the route's end.
        route[39].Position = new Vector3(2, 0, 105);
        Host.Step();
        // Waypoint 39 is now 2 m from the first bus, and its index beats the other's 20. The
        // tracker therefore has to read waypoint positions afresh instead of keeping those from
        // StartTracking.
        Assert.Equal(["1st", "2nd"], labels.Select(l => l.Text));
        route[39].Position = new Vector3(0, 0, 390);

        // The buses overtake each other frame after frame; the places are rewritten with no garbage.
        Host.Step(10);
        // Keeps the smallest count of up to five windows of 50 frames and stops at the first zero.
        // A one-off allocation by the runtime then spoils only its own window, while one made on
        // every frame shows up in them all.
        var least = long.MaxValue;
        for (var window = 0; window < 5 && least > 0; window++)
        {
            // This counter covers the calling thread only, so it sees the tracker's work because
            // Host.Step runs it here.
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var frame = 0; frame < 50; frame++)
            {
                buses[frame % 2].Transform.Position = new Vector3(0, 0, 300 + frame);
                Host.Step();
            }

            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, least);
        // The last window leaves the buses at z = 348 and 349. Both are nearest to waypoint 35 at
        // 350, so the second leads by being 1 m from it against 2 m.
        Assert.Equal(["2nd", "1st"], labels.Select(l => l.Text));
    }

    [Fact]
    public void Buses_rank_by_their_nearest_waypoint_first_then_by_how_close_they_are_to_it()
    {
        // Waypoints every 10 m along +Z: waypoint 5 at z = 50, waypoint 6 at z = 60.
        var route = Enumerable.Range(0, 10).Select(i =>
        {
            var w = Host.CreateObject($"W{i}");
            w.Transform.Position = new Vector3(0, 0, i * 10);
            return w.Transform;
        }).ToList();
        var tracker = Add<BusProgressTracker>("Tracker");
        (SceneObject Bus, WorldLabel Label) Bus(string name, float z)
        {
            var bus = Host.CreateObject(name);
            bus.Transform.Position = new Vector3(0, 0, z);
            return (bus, new SceneObject("Label", bus).AddComponent<WorldLabel>());
        }

        // The buses at 47 and 54 share waypoint 5, and the one 3 m from it outranks the one 4 m
        // past it, although the latter is further along the road. The bus at 56 leads both because
        // waypoint 6 is its nearest.
        var before = Bus("Three metres before waypoint 5", 47);
        var past = Bus("Four metres past waypoint 5", 54);
        var ahead = Bus("Nearest to waypoint 6", 56);
        var behind = Bus("Nearest to waypoint 1", 9);
        tracker.raceWaypoints = route;
        // The order given differs from the expected ranking, so labels filled in list order would
        // fail.
        tracker.StartTracking([behind.Bus, past.Bus, before.Bus, ahead.Bus], [behind.Label, past.Label, before.Label, ahead.Label]);
        Host.Step();

        Assert.Equal(["1st", "2nd", "3rd", "4th"], new[] { ahead, before, past, behind }.Select(b => b.Label.Text));

        // Forgetting the race stops the ranking but leaves the route itself for another run.
        tracker.ResetAllRaceData();
        // Back at the start this bus would rank last, so a label that still reads 1st shows that
        // ranking has stopped.
        ahead.Bus.Transform.Position = new Vector3(0, 0, 0);
        Host.Step();
        Assert.Equal("1st", ahead.Label.Text);
        Assert.Equal(10, route.Count);
    }

    [Fact]
    public void Tracking_lists_that_differ_in_length_are_refused_with_an_error()
    {
        var tracker = Add<BusProgressTracker>("Tracker");
        // One bus with no label, then a missing list: each call must log its own error and leave
        // tracking off.
        tracker.StartTracking([Host.CreateObject("Bus")], []);
        tracker.StartTracking(null, []);

        Assert.False(tracker.isTracking);
        Assert.Equal(2, Logged.Messages.Count(l => l.Contains("Buses and Texts must be the same length and not null.", StringComparison.Ordinal)));
    }

    [Fact]
    public void Opponents_start_one_and_a_half_seconds_apart_the_first_at_once()
    {
        // One shared waypoint is enough; an opponent without any would switch itself off.
        var waypoint = Host.CreateObject("Waypoint").Transform;
        var opponents = Enumerable.Range(0, 3).Select(i => Add<AIBusController>($"Opponent {i}", a => a.waypoints = [waypoint])).ToList();
        var race = Add<RacingLevelInitializer>("Race", r => r.AiRuningBuses = opponents);
        Host.Step();
        var startedAt = new double?[3];
        var from = Host.Time.RealTime;
        race.StartAI(true);
        Host.RunUntil(() =>
        {
            // The ??= keeps the first moment each opponent is seen moving, and later frames leave
            // it alone.
            for (var i = 0; i < 3; i++) startedAt[i] ??= opponents[i].isMoving ? Host.Time.RealTime - from : null;
            return startedAt.All(t => t is not null);
        }, 10);

        Assert.InRange(startedAt[0]!.Value, 0, 0.02);
        Assert.InRange(startedAt[1]!.Value, 1.49, 1.52);
        Assert.InRange(startedAt[2]!.Value, 2.99, 3.02);

        race.StartAI(false);
        // Longer than the 3 s the whole stagger takes, so a start still pending from it would show
        // up as a moving bus.
        Host.RunFor(3.1);
        Assert.All(opponents, o => Assert.False(o.isMoving));
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, true)]
    public void The_finish_cut_scene_shows_the_trophy_cheers_and_its_camera_on_time(int opponents, bool secondCheers)
    {
        var (_, finish) = RaceBuilder.BuildCutScenes(Host);
        var handler = finish.GetComponent<RacingFinishCutsceneHandler>()!;
        var started = new List<double>();
        var ended = new List<double>();
        handler.onStartEvent.AddPersistentListener(() => started.Add(Host.Time.RealTime));
        handler.onEndEvent.AddPersistentListener(() => ended.Add(Host.Time.RealTime));
        // The listeners and the opponent count go in before the scene is switched on, since the
        // count decides how many figures cheer.
        handler.AiCount = opponents;
        finish.SetActive(true);
        var shownAt = Host.Time.RealTime;
        Host.Step();

        Assert.Equal("Trophy", handler.playerDriveAnimator!.CurrentState);
        Assert.Equal("Cheering", handler.aiOneAni!.CurrentState);
        Assert.True(handler.aiOneAni.SceneObject.ActiveSelf);
        Assert.Equal(secondCheers, handler.aiTwoAni!.SceneObject.ActiveSelf);
        // A figure counts only if it is active along with its parents, because a hidden one may
        // still hold the Cheering state.
        var cheering = new[] { handler.aiOneAni, handler.aiTwoAni }.Count(a => a.SceneObject.ActiveInHierarchy && a.CurrentState == "Cheering");
        Assert.Equal(secondCheers ? 2 : 1, cheering);
        Assert.False(handler.aniCam!.SceneObject.ActiveSelf);

        Host.RunFor(0.25);
        Assert.Single(started);
        // The start event comes about 0.2 s after the scene appears, and by then the camera, still
        // off after the first frame, is on.
        Assert.InRange(started[0] - shownAt, 0.2, 0.25);
        Assert.True(handler.aniCam.SceneObject.ActiveSelf);
        Assert.Empty(ended);

        Host.RunFor(5);
        Assert.Single(ended);
        // The five seconds run from the start event, not from the moment the scene was switched
        // on.
        Assert.InRange(ended[0] - started[0], 4.99, 5.05);
    }

    [Fact]
    public void The_trophy_state_holds_the_cup_over_the_head()
    {
        var person = Host.CreateObject("Winner");
        // The model takes its pose from the name of the animator's current state, so playing
        // Trophy for one frame must set the pose, show the cup and lift it above the head.
        var animator = person.AddComponent<Animator>(a => a.AddState("Trophy", 2, loop: true));
        var model = Busway.Game.Art.CharacterModel.Build(person, default);
        animator.Play("Trophy");
        Host.Step();

        Assert.Equal(Busway.Game.Art.CharacterPose.Trophy, model.Pose);
        var cup = person.GetComponentsInChildren<MeshRenderer>().Single(r => r.SceneObject.Name == "Cup");
        Assert.True(cup.Visible);
        Assert.True(cup.Transform.Position.Y > model.Part("Head").Position.Y);
    }
}
