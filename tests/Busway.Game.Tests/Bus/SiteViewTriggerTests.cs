/*
 * Rolls a running bus into a sight assembled by ParkingBuilder and follows the whole sequence:
 * freeze, fade to the sight's own camera, advert request, and return of the bus with engine, HUD
 * and follow camera restored. The constructor prepares the scene and starts the engine, Sight adds
 * the trigger and its two recorders, and DriveInto sends the bus in. The order list and the times
 * field are filled in step by the task listener and the Adverts log sink, so an entry in one
 * matches the entry at the same index in the other.
 */
using System.Numerics;
using Busway.Game.Bus;
using Busway.Game.Content;
using Busway.Game.Content.Scenes;
using Busway.Game.Core;
using Busway.Game.Monetization;
using Busway.Platform.Animation;
using Busway.Platform.Physics;
using Busway.Platform.Scene;
using Busway.Platform.Services;
using Busway.Platform.Vehicle;

namespace Busway.Game.Tests.Bus;

/// <summary>A running bus driven into a sight built as the levels build it, with the fader and the ad switches on.</summary>
public sealed class SiteViewTriggerTests : GameTest
{
    private static readonly Vector3 SightAt = new(0, 0, 40);
    private readonly SceneObject bus;
    private readonly RigidBody body;
    private readonly VehicleController rcc;
    private readonly LevelHandler level;
    private readonly FollowCamera follow;
    private readonly SceneObject hud;
    /// <summary>
    /// Holds the moment of each event in the order list, index for index. Sight clears it before
    /// its log sink is attached, so only events of the sight under test are timed.
    /// </summary>
    private readonly List<double> times = [];

    public SiteViewTriggerTests()
    {
        ServiceObjects.EnsureFader(Host);
        Add<RemoteConfigManager>("RemoteConfig", m =>
        {
            // Both switches are entered as true, so that configuration does not hold back the
            // advert request the tests wait for.
            foreach (var member in new[] { AD_Placeholders.CanShowInterstitial, AD_Placeholders.AdAfterPick })
            {
                m.remoteConfigVariables.Add(new RemoteConfigVariable { placeholderName = member, boolValue = true });
            }
        });
        follow = Add<FollowCamera>("FollowCamera");
        var ground = Host.CreateObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>(c => c.Size = new Vector3(400, 1, 400));
        level = Add<LevelHandler>("Level");
        hud = Host.CreateObject("Hud");
        var controller = Add<GamePlayController>("Controller", c => c.gameplayUI.hud = hud);
        controller.Enabled = false;
        level.gamePlayController = controller;
        // Tasks enough that the sight's report only moves the level on.
        level.LevelTasks = [new CareerLevelTaskData(), new CareerLevelTaskData(), new CareerLevelTaskData()];

        bus = BusRig.Build(Host, new Vector3(0, BusRig.RideHeight(), 0), Quaternion.Identity);
        bus.Tag = "Player";
        body = bus.GetComponent<RigidBody>()!;
        rcc = bus.GetComponent<VehicleController>()!;
        bus.AddComponent<BusPassengersHandler>(p => p.controller = controller);
        Host.RunFor(0.5);
        // The engine has to be running on arrival, or its stop during the view and its restart
        // afterwards could not be told apart from doing nothing.
        rcc.StartEngine();
    }

    /// <summary>
    /// Both recorders write to the caller's list, which lets a test compare the advert request and
    /// the task report as one sequence.
    /// </summary>
    private SiteViewTrigger Sight(float viewTime, List<string> order)
    {
        var obj = Host.CreateObject("Sight");
        var place = new LevelPlace(SightAt, 0, null);
        obj.Transform.SetPositionAndRotation(place.Position, place.Rotation);
        var marker = new SceneObject("Marker", obj);
        ParkingBuilder.BuildSight(obj, marker, new LevelTask(LevelTaskKind.SiteView, "Look", place) { ViewTime = viewTime }, level);
        var sight = obj.GetComponent<SiteViewTrigger>()!;
        sight.TaskCompleteEvent.AddListener(() =>
        {
            order.Add("task done");
            times.Add(Host.Time.Time);
        });
        times.Clear();
        Host.Log.AddSink(new Adverts(order, () => times.Add(Host.Time.Time)));
        Host.Step();
        return sight;
    }

    /// <summary>
    /// For the sight at z = 40 the bus starts at x = 1.5, z = 39, turned by 0.2 radians (about 11
    /// degrees) and moving at 8 along Z. Only three steps follow, so the caller's checks see the
    /// state just after the trigger.
    /// </summary>
    private void DriveInto(Vector3 at)
    {
        // Rolling in, off to one side and turned, as a player would arrive.
        body.Position = at + new Vector3(1.5f, BusRig.RideHeight(), -1);
        body.Rotation = Quaternion.CreateFromYawPitchRoll(0.2f, 0, 0);
        body.Velocity = new Vector3(0, 0, 8);
        Host.Step(3);
    }

    /// <summary>
    /// The zero case covers a view with no time of its own: the advert request is then due at about
    /// 0.2 s, before the shot has even appeared at 0.7 s.
    /// </summary>
    [Theory]
    [InlineData(4f)]
    [InlineData(0f)]
    public void The_view_holds_the_bus_shows_its_shot_and_asks_for_the_advert_before_handing_the_bus_back(float viewTime)
    {
        var order = new List<string>();
        var sight = Sight(viewTime, order);
        var camera = sight.siteViewCamera!;

        DriveInto(SightAt);
        var firedAt = Host.Time.Time;

        Assert.True(sight.Triggered);
        Assert.Contains("calledddd__SiteViewTrigger", Logged.Messages);
        Assert.False(sight.GetComponent<BoxCollider>()!.Enabled);
        Assert.False(sight.Transform.GetChild(0).SceneObject.ActiveSelf);
        Assert.False(sight.particleObject!.ActiveSelf);
        Assert.True(body.IsKinematic);
        // The bus came in at speed 8, so a zero velocity shows that the trigger stopped it and
        // that it did not merely roll to rest.
        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.False(rcc.IsEngineRunning);
        Assert.False(hud.ActiveSelf);
        Assert.Same(follow.Camera, sight.BusRccCam);

        // Once the screen is black the bus stands at its spot and the shot runs.
        Host.RunUntil(() => camera.SceneObject.ActiveSelf, 2);
        Assert.Equal(0.7, Host.Time.Time - firedAt, 1);
        // The body is held only until the bus has been set on its spot. During the shot it is
        // dynamic again, while the engine stays off until the bus is handed back.
        Assert.False(body.IsKinematic);
        Assert.Equal(sight.busPosition!.Position, bus.Transform.Position);
        Assert.True(camera.Enabled);
        Assert.True(camera.GetComponent<Animator>()!.IsInState("CompleteView"));
        Assert.False(follow.Camera.Enabled);
        Assert.False(rcc.IsEngineRunning);

        // The second fade starts when the view's time is up; the advert is asked for 0.2 s in, the bus handed back at 0.7 s.
        Host.RunUntil(() => order.Count > 1, viewTime + 2);
        Assert.Equal(["interstitial", "task done"], order);
        // Time runs from the trigger and not from the first sight of the shot: a view of 4 s asks
        // for the advert at about 4.2 s and reports the task at about 4.7 s.
        Assert.Equal(viewTime + 0.2, times[0] - firedAt, 1);
        Assert.Equal(viewTime + 0.7, times[1] - firedAt, 1);
        Assert.True(rcc.IsEngineRunning);
        Assert.False(body.IsKinematic);
        Assert.False(camera.Enabled);
        Assert.True(follow.Camera.Enabled);
        Assert.True(hud.ActiveSelf);
        Assert.False(sight.IsViewing);
    }

    [Fact]
    public void A_second_visit_to_the_sight_does_nothing()
    {
        var order = new List<string>();
        var sight = Sight(1, order);
        DriveInto(SightAt);
        // Three seconds cover the one-second view and its closing fade, so the first visit is over
        // before the second begins.
        Host.RunFor(3);
        Assert.Equal(["interstitial", "task done"], order);
        var running = rcc.IsEngineRunning;

        // Takes the bus back to about z = 19, clear of the sight, so that the next call is a real
        // new entry.
        DriveInto(SightAt - new Vector3(0, 0, 20));
        DriveInto(SightAt);
        // Unlike a parking bay, a sight stays triggered through being switched off and on, so the
        // visit after this must also do nothing.
        sight.SceneObject.SetActive(false);
        sight.SceneObject.SetActive(true);
        DriveInto(SightAt);
        Host.RunFor(3);

        Assert.Equal(["interstitial", "task done"], order);
        Assert.True(sight.Triggered);
        Assert.Equal(running, rcc.IsEngineRunning);
        Assert.Single(Logged.Messages, m => m == "calledddd__SiteViewTrigger");
    }

    // Notes each interstitial asked for (none is ever ready, so each asking logs this line) among the other events.
    private sealed class Adverts(List<string> order, Action noteTime) : ILogSink
    {
        /// <summary>
        /// The whole message has to match. If that log text changes, no request is noted and the
        /// waits and order checks above fail. The name goes into the list before the time is noted,
        /// as in the task listener, which keeps the two lists aligned.
        /// </summary>
        public void Write(in LogEntry entry)
        {
            if (entry.Message != "Both Interstitial Not Available") return;
            order.Add("interstitial");
            noteTime();
        }
    }
}
