/*
 * Checks a career level's bus stops: who boards where, how each stop is laid out, when waiting
 * people wave, and whether the driver's phrases differ. Passengers and Stops read live objects
 * from the running scene's controller and level, so a level has to be started before either is
 * used. The phrase test needs no level, just the audio clips.
 */
using System.Numerics;
using Busway.Game.Bus;
using Busway.Game.Core;
using Busway.Game.Sound;
using Busway.Game.Tests.Content.Scenes;
using Busway.Platform.Navigation;
using Busway.Platform.Rendering;

namespace Busway.Game.Tests.Bus;

/// <summary>Career 4 as built: two pick-ups fill the bus, the destination empties it, every stop laid out on its pavement.</summary>
public sealed class StopLayoutTests : GamePlayRun
{
    private BusPassengersHandler Passengers => Controller.currentBusPasseangerHndler!;

    /// <summary>
    /// OfType drops the nulls left by tasks whose object has no BusStopHandler. The list is built
    /// anew at each read.
    /// </summary>
    private List<BusStopHandler> Stops => [.. Level.LevelTasks.Select(t => t.taskObject!.GetComponent<BusStopHandler>()).OfType<BusStopHandler>()];

    [Fact]
    public void Two_pick_ups_fill_the_bus_in_boarding_order_and_the_destination_empties_it()
    {
        StartLevel(GameMode.Career, 3);
        PressStartAndEngine();
        var riding = new List<int[]>();
        foreach (var task in Level.LevelTasks)
        {
            var before = Level.currentTaskIndex;
            PlaceBusAt(task.taskObject!);
            // The last task may end the level without raising the index, so completion also ends
            // the wait.
            Host.RunUntil(() => Level.currentTaskIndex > before || Level.completed, 30);
            riding.Add([.. Passengers.CurrentPassengers().Select(p => p.passengerId)]);
            // An objective screen may open between tasks and is dismissed before the bus is placed
            // at the next one.
            if (Shown(UI.startObjectiveScreen)) Press(UI.objScreenStartBtn);
        }

        Assert.Equal([0, 1, 2], riding[0]);
        // Ids 3 to 6 come behind the three already aboard, so this checks the order as well as the
        // number.
        Assert.Equal([0, 1, 2, 3, 4, 5, 6], riding[1]);
        Assert.Empty(riding[2]);
        Host.RunUntil(() => Controller.levelCom, 5);
    }

    [Fact]
    public void Each_stop_has_its_people_drop_points_and_camera_on_the_pavement_beside_its_bay()
    {
        StartLevel(GameMode.Career, 3);
        var stops = Stops;
        Assert.Equal([BusStopType.PickUpStop, BusStopType.PickUpStop, BusStopType.DestinationStop], stops.Select(s => s.busStopType));
        // The loop below switches the stops on itself, so people in stops that are still inactive
        // have to be counted here.
        Assert.Equal([3, 4, 0], stops.Select(s => s.StopPassengerParent!.SceneObject.GetComponentsInChildren<Passenger>(includeInactive: true).Count));
        Assert.Equal([3, 4, 5, 6], stops[1].StopPassengerParent!.SceneObject.GetComponentsInChildren<Passenger>(includeInactive: true).Select(p => p.passengerId));

        foreach (var stop in stops)
        {
            stop.SceneObject.SetActive(true);
            Host.Step();
            var world = Host.Services.Get<NavigationWorld>();
            var pavement = stop.SceneObject.Transform.Find("Pavement")!.SceneObject.GetComponent<NavSurface>()!;
            // Being on the surface is not enough: a point 2 m along the stop's right axis passes,
            // while one at 1 m fails even if the pavement reaches it.
            var onPavement = (Vector3 p) => pavement.Contains(p) && Vector3.Dot(p - stop.Transform.Position, stop.Transform.Right) > 1.75f;
            Assert.True(stop.BusDropPoints.Length >= 10);
            Assert.All(stop.BusDropPoints, d => Assert.True(onPavement(d.Position), $"Drop point at {d.Position}"));
            Assert.All(stop.StopPassengerParent!.SceneObject.GetComponentsInChildren<Passenger>(), p =>
            {
                Assert.True(onPavement(p.Transform.Position));
                Assert.True(world.IsWalkable(p.Transform.Position));
                Assert.True(p.capsuleCollider is { IsTrigger: true });
            });
            Assert.False(stop.StopCam!.Enabled);
            // The camera looks at the bus's front door from the pavement ahead.
            var door = stop.busPosition!.TransformPoint(Passengers.stopPointOffset) + Vector3.Transform(Passengers.busDoorPoint!.LocalPosition, stop.busPosition.Rotation);
            var toDoor = Vector3.Normalize(door - stop.StopCam.Transform.Position);
            // The dot product of two unit vectors is the cosine of their angle, so above 0.9 the
            // door lies within about 26 degrees of the camera's forward direction.
            Assert.True(Vector3.Dot(toDoor, stop.StopCam.Transform.Forward) > 0.9f);
            Assert.True(stop.particleObject!.ActiveSelf);
            Assert.NotNull(stop.SceneObject.Transform.Find("Bay"));
            Assert.NotNull(stop.SceneObject.Transform.Find("StopPole"));
            Assert.All(new[] { stop.driverInstructions, stop.driveStartClips, stop.inbtnDriveClip, stop.driveEndClips }, clips => Assert.True(clips.Length >= 3));
        }
    }

    [Fact]
    public void Some_of_the_people_waiting_wave_as_the_bus_comes_near()
    {
        StartLevel(GameMode.Career, 3);
        var stop = Stops[0];
        stop.SceneObject.SetActive(true);
        var waiting = stop.StopPassengerParent!.SceneObject.GetComponentsInChildren<Passenger>();
        // The same number of steps runs before and after the bus is moved, so its nearness is what
        // sets the two results apart.
        Host.Step(31);
        Assert.All(waiting, p => Assert.NotEqual("StandWaving", p.animator!.CurrentState));

        var body = Bus.GetComponent<Busway.Platform.Physics.RigidBody>()!;
        body.Position = stop.Transform.Position - (stop.Transform.Forward * 30) + new Vector3(0, 1, 0);
        Host.Step(31);

        var wavers = waiting.Count(p => p.animator!.CurrentState == "StandWaving");
        // With the three people of the first stop this accepts one or two wavers; none or all
        // three would fail.
        Assert.InRange(wavers, 1, waiting.Count - 1);
    }

    [Fact]
    public void The_driver_has_at_least_three_different_phrases_for_each_moment()
    {
        foreach (var set in new[] { VoiceClips.DriverInstructions, VoiceClips.DriveStart, VoiceClips.DriveOn, VoiceClips.DriveEnd })
        {
            Assert.True(set.Count >= 3);
            var clips = set.Select(Host.Audio.Clips.Get).ToList();
            Assert.All(clips, c => Assert.InRange(c.Length, 0.6, 3.0));
            for (var a = 0; a < clips.Count; a++)
            {
                // b starts after a, so a clip is not compared with itself and no pair comes up
                // twice: three clips give 0-1, 0-2 and 1-2.
                for (var b = a + 1; b < clips.Count; b++) Assert.False(clips[a].Samples.SequenceEqual(clips[b].Samples));
            }
        }
    }
}
