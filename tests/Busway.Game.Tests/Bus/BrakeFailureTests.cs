/*
 * Plays the one career level with a brake failure on a simulated host and checks the event from
 * start to end. StartLevel begins the opening, in which the bus is pushed to speed and filmed;
 * then the objective screen stops time until its start button is pressed, and from there the bus
 * slows down to a halt before a cheering crowd. Tests about the slow-down must therefore first run
 * until that screen shows and press the button. The last tests measure the riders' bodies and look
 * at the warning lamps.
 */
using System.Numerics;
using Busway.Game.Art;
using Busway.Game.Bus;
using Busway.Game.Content;
using Busway.Game.Content.Scenes;
using Busway.Game.Core;
using Busway.Game.Frontend;
using Busway.Game.Sound;
using Busway.Game.Tests.Content.Scenes;
using Busway.Platform.Animation;
using Busway.Platform.Input;
using Busway.Platform.Physics;
using Busway.Platform.Rendering;
using Busway.Platform.Scene;
using Busway.Platform.UI;
using Busway.Platform.Vehicle;

namespace Busway.Game.Tests.Bus;

/// <summary>The shipped brake-failure level played on the real scene, step by step.</summary>
public sealed class BrakeFailureTests : GamePlayRun
{
    /// <summary>
    /// Single throws unless exactly one career level has a brake failure, so adding a second one to
    /// the shipped levels makes this whole class fail. Being static, it is loaded once for all the
    /// tests here.
    /// </summary>
    private static readonly LevelData Runaway = new LevelLoader(Town.Build()).LoadFolder(LevelLoader.DefaultFolder).Levels
        .Single(l => l.Mode == GameMode.Career && l.HasBrakeFailure);

    /// <summary>
    /// Searched for again at each use, inactive objects included, so it is found whether or not the
    /// event is switched on at that moment.
    /// </summary>
    private SpeedUpOnStart Event => Level.GetComponentInChildren<SpeedUpOnStart>(includeInactive: true)!;

    private BreakFailAniHandler Opening => Level.GetComponentInChildren<BreakFailAniHandler>(includeInactive: true)!;

    private RigidBody Body => Bus.GetComponent<RigidBody>()!;

    private float Speed => Body.Velocity.Length();

    [Fact]
    public void The_opening_pushes_the_bus_to_72_kmh_and_films_its_crying_riders_from_a_camera_riding_along()
    {
        StartLevel(GameMode.Career, Runaway.Index);

        // 72 km/h is 20 m/s; the range leaves room for a little speed lost by the time StartLevel
        // returns.
        Assert.InRange(Speed, 19f, 20.1f);
        // The dot product of two unit vectors is the cosine of the angle between them: above 0.99
        // means within about 8° of straight ahead.
        Assert.True(Vector3.Dot(Vector3.Normalize(Body.Velocity), Bus.Transform.Forward) > 0.99f);
        Assert.True(Shown(Opening.aniCam), "the opening camera is on");
        Assert.Same(Bus.Transform, Opening.aniCam!.Transform.Parent);
        Assert.False(Shown(Controller.rccCam), "the follow camera waits");
        Assert.False(Shown(UI.startObjectiveScreen), "the objective screen waits for the opening");
        var riders = Bus.GetComponent<BusPassengersHandler>()!.BusPassengersParent!.Children;
        Assert.NotEmpty(riders);
        Assert.All(riders, r => Assert.Equal(BreakFailAniHandler.CryingState, r.SceneObject.GetComponent<Animator>()!.CurrentState));
        Assert.Equal(ClipNames.Crying, SoundManager.Instance!.onLoopFxSource!.Clip!.Name);
        Assert.True(SoundManager.Instance.onLoopFxSource.IsPlaying);
        Assert.False(Shown(UI.racebtn) || Shown(UI.breakBtn), "no pedals");
    }

    [Fact]
    public void The_event_runs_its_timeline_from_the_opening_through_the_slow_down_to_the_crowd_and_reports_once()
    {
        StartLevel(GameMode.Career, Runaway.Index);
        var started = Host.Time.Time;
        // The listener is added before the event gets going, so the count misses no report.
        var reported = 0;
        Event.onEndTask.AddListener(() => reported++);

        Host.RunUntil(() => Shown(UI.startObjectiveScreen), 10);
        Assert.InRange(Host.Time.Time - started, 4.9, 5.2);
        Assert.False(Shown(Opening.aniCam));
        Assert.True(Shown(Controller.rccCam));
        // The bus is still running away: nothing moves while the player reads the screen.
        Assert.Equal(0, Host.Time.TimeScale);
        var before = Body.Transform.Position;
        // The host goes on stepping for these three seconds, but with a time scale of 0 the body
        // must stay exactly where it was.
        Host.RunFor(3);
        Assert.Equal(before, Body.Transform.Position);

        // A bus at 20 m/s when the start is pressed.
        Body.Velocity = Bus.Transform.Forward * 20;
        // Emptied just before the press, so the messages checked below can only come from starting
        // the event.
        Logged.Clear();
        Press(UI.objScreenStartBtn);
        Assert.Equal(1, Host.Time.TimeScale);
        Assert.Contains("nameeeeeeeee" + Bus.Name, Logged.Messages);
        Assert.Contains("callleddddddd_ShowBrakeFailUI()", Logged.Messages);
        Assert.True(Shown(UI.hud));
        Assert.False(Shown(UI.racebtn) || Shown(UI.breakBtn), "the pedals are gone");
        Assert.True(Shown(UI.breakFailIndicatorsObj));
        // The zero point for all the times below: halfway at 15 s, standing at about 30, the crowd
        // from 32 to 33.5 and the report at about 38.
        var slowFrom = Host.Time.Time;
        var heading = Vector3.Normalize(Body.Velocity);

        Host.RunUntil(() => Host.Time.Time - slowFrom >= 15, 20);
        // Speed falls evenly over about 30 s, so 15 s after starting at 20 m/s half of it is left:
        // 20 × (1 − 15/30) = 10.
        Assert.InRange(Speed, 9.7f, 10.3f);
        // A stricter limit than at the opening: 0.999 allows about 2.6°.
        Assert.True(Vector3.Dot(Vector3.Normalize(Body.Velocity), heading) > 0.999f, "it keeps its heading whatever the kit does");
        Host.RunUntil(() => Event.Phase == BrakeFailurePhase.Celebrating, 20);
        Assert.InRange(Host.Time.Time - slowFrom, 29.9, 30.2);
        Assert.True(Speed < 0.2f);

        Host.RunUntil(() => Shown(Event.peaple), 5);
        Assert.InRange(Host.Time.Time - slowFrom, 32, 33.5);
        Assert.True(Shown(Event.aniCam));
        Assert.False(Shown(Controller.rccCam));
        Assert.True(Vector3.Distance(Event.busPosAfterStop!.Position, Bus.Transform.Position) < 1);
        Assert.Equal(ClipNames.CrowdCheer, SoundManager.Instance!.onLoopFxSource!.Clip!.Name);
        Assert.False(SoundManager.Instance.gameplayBgSource!.IsPlaying);
        Assert.All(Event.peaple!.GetComponentsInChildren<Animator>(), a => Assert.Equal(BrakeFailureBuilder.CheeringState, a.CurrentState));
        Assert.Equal(0, reported);

        Host.RunUntil(() => reported > 0, 10);
        Assert.InRange(Host.Time.Time - slowFrom, 37.9, 38.2);
        // Five more seconds give a second report the time to show up, if there were one.
        Host.RunFor(5);
        Assert.Equal(1, reported);
        Assert.Equal(2, Level.currentTaskIndex);
        Assert.True(Shown(UI.racebtn) && Shown(UI.breakBtn), "the pedals are back");
        Assert.False(Shown(UI.breakFailIndicatorsObj));
        Assert.True(Shown(Controller.rccCam));
        Assert.False(Level.failed);
    }

    [Fact]
    public void A_steered_runaway_bus_follows_its_wheels_at_the_speed_the_system_allows()
    {
        StartLevel(GameMode.Career, Runaway.Index);
        Host.RunUntil(() => Shown(UI.startObjectiveScreen), 10);
        Press(UI.objScreenStartBtn);
        var v0 = Speed;
        var slowFrom = Host.Time.Time;
        var heading = Bus.Transform.Forward;
        var scheme = Host.Services.Get<ControlScheme>();

        scheme.SetArrow(SteerArrow.Right, true);
        // The arrow is held for 0.4 s and let go for 1.6 s, so the bus is checked two seconds into
        // the slow-down, after the steering has ended.
        Host.RunFor(0.4);
        scheme.SetArrow(SteerArrow.Right, false);
        Host.RunFor(1.6);

        var forward = Bus.Transform.Forward;
        // Rounding can push the dot product of two equal directions just past 1, where Acos gives
        // NaN; the clamp prevents that.
        var turned = MathF.Acos(Math.Clamp(Vector3.Dot(Flat(heading), Flat(forward)), -1, 1)) * 180 / MathF.PI;
        Assert.True(turned > 1, $"turned {turned}°");
        // The velocity must point within about 3.6° of where the bus faces, so turning the body
        // alone is not enough.
        Assert.True(Vector3.Dot(Flat(Body.Velocity), Flat(forward)) > 0.998f, "no sliding sideways");
        // Steering must not change the braking. From 20 m/s, with a slow-down of 30 s, two seconds
        // leave 20 × (1 − 2/30), about 18.7 m/s.
        var expected = v0 * (1 - (float)((Host.Time.Time - slowFrom) / SpeedUpOnStart.SlowDownSeconds));
        Assert.InRange(Speed, expected - 0.3f, expected + 0.3f);
    }

    [Fact]
    public void The_opening_seats_its_crying_riders_apart_so_no_two_riders_arms_heads_or_bodies_overlap()
    {
        StartLevel(GameMode.Career, Runaway.Index);
        Host.RunFor(1.5);

        var seats = Bus.GetComponent<BusPassengersHandler>()!.BusPassengersParent!.Children;
        // Seats may hold riders that are switched off; only the active ones are measured.
        var riders = seats.Select(c => c.SceneObject).Where(r => r.ActiveInHierarchy).ToList();
        // At least half the seats must be taken. Doubling the riders avoids rounding down: nine
        // seats need five riders, not four. Without this check, an empty bus would pass the
        // overlap test.
        Assert.True(riders.Count * 2 >= seats.Count, $"{riders.Count} riders on {seats.Count} seats: the bus still looks full");
        var bodies = riders.Select(UpperBody).ToList();
        for (var i = 0; i < bodies.Count; i++)
        {
            // Starting at i + 1 compares each pair once and no rider with itself.
            for (var j = i + 1; j < bodies.Count; j++)
            {
                var (a, b) = (bodies[i], bodies[j]);
                // Two boxes overlap only when their ranges do on all three axes. The comparisons
                // are strict, so boxes that merely touch are allowed.
                var overlap = a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y && a.Min.Z < b.Max.Z && b.Min.Z < a.Max.Z;
                Assert.False(overlap, $"{riders[i].Name} and {riders[j].Name} overlap");
            }
        }
    }

    [Fact]
    public void The_brakes_failed_bar_shows_its_warning_symbol_on_both_lamps_lit_or_not()
    {
        StartLevel(GameMode.Career, Runaway.Index);
        Host.RunUntil(() => Shown(UI.startObjectiveScreen), 10);
        Press(UI.objScreenStartBtn);
        Assert.True(Shown(UI.breakFailIndicatorsObj));

        // Four looks, 0.3 s apart, at both lamps, so the symbol is checked at different points of
        // their blinking.
        foreach (var step in Enumerable.Range(0, 4))
        {
            foreach (var lamp in new[] { "LampLeft", "LampRight" })
            {
                var images = UI.breakFailIndicatorsObj!.Transform.Find(lamp)!.SceneObject.GetComponentsInChildren<UiImage>();
                Assert.Contains(images, i => i.Sprite == UiSprites.BrakeWarning);
            }

            Host.RunFor(0.3);
        }
    }

    // The rider's torso, head, shoulders and arms to the hands, as a box in the bus's frame.
    private (Vector3 Min, Vector3 Max) UpperBody(SceneObject rider)
    {
        var model = rider.GetComponentInChildren<CharacterModel>()!;
        var body = model.Part("Body");
        var head = model.Part("Head");
        // Points with a radius are spheres, here the head and the ends of the arms; the torso is
        // given by its eight corners with radius 0.
        var points = new List<(Vector3 At, float Radius)>
        {
            (head.TransformPoint(new Vector3(0, 0.13f, 0)), 0.14f),
        };
        foreach (var x in new[] { -0.22f, 0.22f })
        {
            foreach (var y in new[] { 0.88f, 1.44f })
            {
                foreach (var z in new[] { -0.13f, 0.13f }) points.Add((body.TransformPoint(new Vector3(x, y, z)), 0));
            }
        }

        foreach (var arm in new[] { model.Part("ArmLeft"), model.Part("ArmRight") })
        {
            points.Add((arm.Position, 0.065f));
            points.Add((arm.TransformPoint(new Vector3(0, -0.58f, 0)), 0.055f));
        }

        // TransformPoint already scales the positions but not the radii, so these are scaled here.
        // The Y scale is used for all directions, which fits only a model scaled evenly.
        var scale = model.Transform.LossyScale.Y;
        // In the bus's frame the boxes line up with the rows of seats, whichever way the bus is
        // heading.
        var local = points.Select(p => (At: Bus.Transform.InverseTransformPoint(p.At), R: p.Radius * scale)).ToList();
        return (new Vector3(local.Min(p => p.At.X - p.R), local.Min(p => p.At.Y - p.R), local.Min(p => p.At.Z - p.R)),
            new Vector3(local.Max(p => p.At.X + p.R), local.Max(p => p.At.Y + p.R), local.Max(p => p.At.Z + p.R)));
    }

    /// <summary>
    /// Drops the vertical part so that slopes do not count as turning. The vector needs some
    /// horizontal length: a purely vertical one would give NaN.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => Vector3.Normalize(new Vector3(v.X, 0, v.Z));
}
