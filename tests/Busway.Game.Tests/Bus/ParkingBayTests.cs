/*
 * Puts a bus at chosen spots in and around a parking bay assembled by ParkingBuilder, and checks
 * when the bay triggers, what it changes in the scene and when it reports its task. The
 * constructor makes the surroundings the bay acts on: ground, level, timer, HUD, sound, follow
 * camera and the player's bus. A test then calls Bay to add the bay and a listener that records
 * completion times, and PutBus to move the bus and step the physics. Bay comes first, so that the
 * bus arrives at a bay that is already in the scene.
 */
using System.Numerics;
using Busway.Game.Bus;
using Busway.Game.Content;
using Busway.Game.Content.Scenes;
using Busway.Game.Core;
using Busway.Game.Frontend;
using Busway.Game.Sound;
using Busway.Platform.Audio;
using Busway.Platform.Physics;
using Busway.Platform.Rendering;
using Busway.Platform.Scene;
using Busway.Platform.Vehicle;

namespace Busway.Game.Tests.Bus;

/// <summary>A bus on flat ground and a bay built as the levels build it, the bus put by hand where a test needs it.</summary>
public sealed class ParkingBayTests : GameTest
{
    private static readonly Vector3 BayCentre = new(0, 0, 40);
    private readonly SceneObject bus;
    private readonly RigidBody body;
    private readonly LevelHandler level;
    private readonly GamePlayController controller;
    private readonly TimerHandler timer;
    private readonly SoundManager sound;
    private readonly FollowCamera follow;

    public ParkingBayTests()
    {
        sound = ServiceObjects.EnsureSoundManager(Host);
        ServiceObjects.EnsureFader(Host);
        follow = Add<FollowCamera>("FollowCamera");
        var ground = Host.CreateObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>(c => c.Size = new Vector3(400, 1, 400));
        level = Add<LevelHandler>("Level");
        timer = Add<TimerHandler>("Timer");
        var hud = Host.CreateObject("Hud");
        controller = Add<GamePlayController>("Controller", c =>
        {
            c.currentLevelHandler = level;
            c.timerHandler = timer;
            c.gameplayUI.hud = hud;
        });
        // Disabled, the controller serves as a holder of references: the tests read the HUD, and
        // the same controller instance, back through it after the bay fires.
        controller.Enabled = false;
        level.gamePlayController = controller;

        bus = BusRig.Build(Host, new Vector3(0, BusRig.RideHeight(), 0), Quaternion.Identity);
        // The tag here and the controller given to the passengers handler below are what the test
        // adds to this bus and not to the stranger that the bay must ignore.
        bus.Tag = "Player";
        body = bus.GetComponent<RigidBody>()!;
        bus.AddComponent<BusPassengersHandler>(p => p.controller = controller);
        Host.RunFor(0.5);
        // The clock and the music must be running before the bay fires, or the later checks that
        // both are paused would prove nothing.
        timer.StartTimer(100);
        sound.PlayGameBg(true);
        Host.Step();
    }

    /// <summary>
    /// Each report of the task appends the host's time to the list, so its count tells how often
    /// the bay completed and its entries tell when.
    /// </summary>
    private ParkingFinishLine Bay(List<double> completions, float heading = 0)
    {
        var obj = Host.CreateObject("Bay");
        var place = new LevelPlace(BayCentre, heading, null);
        obj.Transform.SetPositionAndRotation(place.Position, place.Rotation);
        var marker = new SceneObject("Marker", obj);
        ParkingBuilder.BuildBay(obj, marker, new LevelTask(LevelTaskKind.ParkingBay, "Park", place) { CelebrationTime = 6 }, level);
        var bay = obj.GetComponent<ParkingFinishLine>()!;
        bay.ontaskComplete.AddListener(() => completions.Add(Host.Time.Time));
        Host.Step();
        return bay;
    }

    /// <summary>
    /// Moves the body directly instead of driving it. The centre is given at ground level and the
    /// ride height is added, the yaw is turned from degrees to radians (180 becomes pi), and both
    /// velocities are cleared so that no earlier motion carries the bus on. The four steps give the
    /// bay's collider time to notice the new pose.
    /// </summary>
    private void PutBus(Vector3 centre, float yawDegrees = 0)
    {
        body.Position = centre + new Vector3(0, BusRig.RideHeight(), 0);
        body.Rotation = Quaternion.CreateFromYawPitchRoll(yawDegrees * MathF.PI / 180f, 0, 0);
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        Host.Step(4);
    }

    [Theory]
    // Along the bay, metres past its centre, nose first and tail first: in only once the end of the bus is at the end strip.
    [InlineData(-6f, 0f, false)]
    [InlineData(-2f, 0f, false)]
    [InlineData(-0.8f, 0f, false)]
    [InlineData(0f, 0f, true)]
    [InlineData(0.5f, 0f, true)]
    [InlineData(0f, 180f, true)]
    [InlineData(-2f, 180f, false)]
    public void The_bay_fires_only_once_the_bus_is_in_it_all_the_way(float along, float yaw, bool fires)
    {
        var done = new List<double>();
        var bay = Bay(done);

        // The bay has heading 0, so its length runs along world Z: -0.8 puts the bus at z = 39.2,
        // which is still too short, and 0 puts it at z = 40, which fires.
        PutBus(BayCentre + new Vector3(0, 0, along), yaw);

        Assert.Equal(fires, bay.triggered);
    }

    [Fact]
    public void The_bay_freezes_the_bus_in_its_pose_stops_the_clock_and_reports_the_task_after_the_celebration()
    {
        var done = new List<double>();
        var bay = Bay(done);
        // Crooked and a little off the line: entering is all the bay asks.
        PutBus(BayCentre + new Vector3(0.6f, 0, 0.4f), 8);
        // PutBus has already stepped past the moment of entry, so this time is a few steps late;
        // the comparison to one decimal further down absorbs that.
        var enteredAt = Host.Time.Time;
        // Taken once the body is frozen, so the exact comparison at the end shows that nothing
        // moved the bus during the celebration.
        var pose = (body.Position, body.Rotation);

        Assert.True(bay.triggered);
        Assert.Contains("calledddd_ParkingFinishLine", Logged.Messages);
        Assert.False(bay.GetComponent<BoxCollider>()!.Enabled);
        Assert.True(body.IsKinematic);
        Assert.True(timer.TimerPaused);
        Assert.False(controller.gameplayUI.hud!.ActiveSelf);
        Assert.Same(bus, bay.triggeredBus);
        Assert.Same(controller, bay.gamePlayController);

        // Behind the fade (0.5 s to black and 0.2 s held) the celebration takes over the screen.
        Host.RunFor(0.6);
        // At about 0.6 s the screen is still covered and the shot must not have begun; the next
        // 0.2 s carry the run past the 0.7 s mark.
        Assert.False(bay.aniCam!.ActiveSelf);
        Host.RunFor(0.2);
        Assert.True(bay.aniCam.ActiveSelf);
        Assert.True(bay.particleEffects!.ActiveSelf);
        Assert.False(bay.arrowSign!.ActiveSelf);
        Assert.Same(follow.Camera, bay.BusRccCam);
        Assert.False(follow.Camera.Enabled);
        Assert.True(sound.gameplayBgSource!.IsPaused);
        Host.RunFor(0.2);
        Assert.Contains(Speaker.OfKind(AudioEventKind.OneShot), e => e.Clip?.Name == ClipNames.Parked);

        Host.RunUntil(() => done.Count > 0, 10);
        // The 6 is the CelebrationTime set in Bay, counted from entry. Counted from the end of the
        // fade it would come out near 6.7.
        Assert.Equal(6, done[0] - enteredAt, 1);
        Host.RunFor(2);
        Assert.Single(done);
        Assert.Equal(pose, (body.Position, body.Rotation));
        Assert.True(timer.TimerPaused);
    }

    [Fact]
    public void The_bay_ignores_anything_but_the_players_bus_and_fires_once_until_it_is_switched_on_again()
    {
        var done = new List<double>();
        var bay = Bay(done);
        // The stranger stands exactly where the player's bus would fire the bay, so its position
        // cannot be why nothing happens. It is destroyed before the player's bus is put in the
        // same place.
        var stranger = BusRig.Build(Host, BayCentre + new Vector3(0, BusRig.RideHeight(), 0), Quaternion.Identity, name: "Stranger");
        stranger.AddComponent<BusPassengersHandler>();
        Host.Step(4);
        Assert.False(bay.triggered);
        Host.Destroy(stranger);

        PutBus(BayCentre);
        // The bay leaves the body kinematic, so the test releases it by hand before taking the bus
        // out and back in.
        body.IsKinematic = false;
        PutBus(Vector3.Zero);
        PutBus(BayCentre);
        // Eight seconds outlast the six-second celebration, so a second report would have had time
        // to show up.
        Host.RunFor(8);
        Assert.Single(done);

        // Switched off and on again (the open world re-arms its tasks so) it is ready for the next visit.
        body.IsKinematic = false;
        PutBus(Vector3.Zero);
        // Switching the object off and on must clear the triggered flag and enable the collider
        // again; the next visit then brings the total to two.
        bay.SceneObject.SetActive(false);
        bay.SceneObject.SetActive(true);
        Assert.False(bay.triggered);
        Assert.True(bay.GetComponent<BoxCollider>()!.Enabled);
        PutBus(BayCentre);
        Host.RunFor(8);
        Assert.Equal(2, done.Count);
    }
}
