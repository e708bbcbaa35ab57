/*
 * Drives real contacts between a bus rig and trigger or solid boxes, and checks what the finish,
 * the level's hurdle count and the log make of them. The constructor links level, controller and
 * bus both ways and lets the bus settle. Tests then add their own finish or hurdle, and mostly use
 * MoveBusTo to put the bus into it and step the physics. The outcome is read from the shared level
 * and body fields and from the objects the test made.
 */
using System.Numerics;
using Busway.Game.Bus;
using Busway.Game.Core;
using Busway.Platform.Physics;
using Busway.Platform.Rendering;
using Busway.Platform.Scene;

namespace Busway.Game.Tests.Core;

/// <summary>A bus on flat ground next to a finish line and a hurdle, moved by hand into them.</summary>
public sealed class PlayerContactsTests : GameTest
{
    private readonly SceneObject bus;
    private readonly RigidBody body;
    private readonly LevelHandler level;
    private readonly GamePlayController controller;

    public PlayerContactsTests()
    {
        var ground = Host.CreateObject("Ground");
        // The box is one unit thick, so a centre at -0.5 puts its top at y = 0, the height that
        // the positions in the tests are measured from.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>(c => c.Size = new Vector3(400, 1, 400));
        level = Add<LevelHandler>("Level");
        controller = Add<GamePlayController>("Controller", c => c.currentLevelHandler = level);
        controller.Enabled = false;
        level.gamePlayController = controller;

        bus = BusRig.Build(Host, new Vector3(0, BusRig.RideHeight(), 0), Quaternion.Identity);
        bus.Tag = "Player";
        body = bus.GetComponent<RigidBody>()!;
        bus.AddComponent<BusPassengersHandler>();
        bus.AddComponent<PlayerTriggerHandler>(p => p.gameController = controller);
        Host.RunFor(0.5);
    }

    /// <summary>
    /// Takes a point on the ground and adds the ride height itself, so callers pass y = 0. This is
    /// a jump, not a drive: nothing between the old and new place is touched. Clearing the velocity
    /// keeps motion from an earlier move out of the next one, and the four steps let the contact be
    /// detected and handled.
    /// </summary>
    private void MoveBusTo(Vector3 at)
    {
        body.Position = at + new Vector3(0, BusRig.RideHeight(), 0);
        body.Velocity = Vector3.Zero;
        Host.Step(4);
    }

    /// <summary>
    /// Builds a trigger whose centre is raised by half its height, so it spans y 0 to 4 above the
    /// given point and one unit either way along z. Each firing adds an entry to the list, so its
    /// length is the number of firings.
    /// </summary>
    private FinishPoint Finish(Vector3 at, List<int> fired)
    {
        var obj = Host.CreateObject("Finish");
        obj.Transform.Position = at;
        obj.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = new Vector3(6, 4, 2);
            c.Center = new Vector3(0, 2, 0);
        });
        var marker = new SceneObject("Marker", obj);
        var finish = obj.AddComponent<FinishPoint>(f => f.FinishPointObj = marker);
        finish.FinishPointEvent.AddPersistentListener(() => fired.Add(1));
        return finish;
    }

    [Fact]
    public void The_finish_fires_once_for_the_players_bus_and_stops_it_there()
    {
        var fired = new List<int>();
        var finish = Finish(new Vector3(0, 0, 40), fired);
        // A step with the bus still 40 units away, so that the move below is a fresh entry into
        // the trigger.
        Host.Step();

        MoveBusTo(new Vector3(0, 0, 40));
        // Leaving and coming back gives the finish a second chance to fire, which the single entry
        // in the list rules out.
        MoveBusTo(new Vector3(0, 0, 0));
        MoveBusTo(new Vector3(0, 0, 40));

        Assert.Single(fired);
        Assert.True(finish.Triggered);
        Assert.False(finish.GetComponent<BoxCollider>()!.Enabled);
        Assert.False(finish.FinishPointObj!.ActiveSelf);
        Assert.True(body.IsKinematic);
        Assert.Contains("calledddd_FinishPoint", Logged.Messages);
    }

    [Fact]
    public void Another_object_at_the_finish_changes_nothing()
    {
        var fired = new List<int>();
        Finish(new Vector3(30, 0, 0), fired);
        var crate = Host.CreateObject("Crate");
        // The crate starts 20 units from the trigger and is later put in its middle. It has a body
        // and a collider like the bus but not the Player tag.
        crate.Transform.Position = new Vector3(30, 1, 20);
        crate.AddComponent<BoxCollider>(c => c.Size = Vector3.One);
        var crateBody = crate.AddComponent<RigidBody>(r => r.Mass = 50);
        Host.Step();

        crateBody.Position = new Vector3(30, 1, 0);
        Host.Step(4);

        Assert.Empty(fired);
    }

    [Fact]
    public void A_solid_hurdle_asleep_on_the_road_is_shoved_and_counted_when_the_bus_runs_into_it()
    {
        level.isHurdleBased = true;
        // A target of 5 keeps the single hit of this test well short of it.
        level.targetHurdleAmount = 5;
        var hurdle = Host.CreateObject("Barrier");
        hurdle.Tag = "Hurdle";
        hurdle.Transform.Position = new Vector3(0, 0.01f, 30);
        hurdle.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(1.2f, 1, 0.5f);
            c.Center = new Vector3(0, 0.5f, 0);
        });
        var barrier = hurdle.AddComponent<RigidBody>(b =>
        {
            b.Mass = 60;
            b.MaySleep = true;
        });
        // The barrier is dropped from 0.01 above the road and needs time to come to rest,
        // otherwise its own settling could pass for a shove.
        Host.RunFor(3);
        Assert.True(barrier.Velocity.Length() < 0.01f, $"still moving at {barrier.Velocity}");

        MoveBusTo(new Vector3(0, 0, 15));
        // Set after MoveBusTo, which zeroes the velocity. At 8 units a second the bus could cover
        // 24 units in the three seconds, enough for the 15 to the barrier even with some speed
        // lost.
        body.Velocity = new Vector3(0, 0, 8);
        Host.RunFor(3);

        Assert.Equal(1, level.hurdleHitted);
        // The barrier may be pushed ahead or knocked aside, so more than half a unit either way
        // from its start at x = 0, z = 30 counts.
        Assert.True(hurdle.Transform.Position.Z > 30.5f || MathF.Abs(hurdle.Transform.Position.X) > 0.5f, $"the barrier stayed at {hurdle.Transform.Position}");
    }

    /// <summary>
    /// In an ordinary level the hurdle keeps its tag and nothing is counted. In a hurdle level the
    /// tag ends as Untagged, and the second of the two visits adds nothing to the count.
    /// </summary>
    [Theory]
    [InlineData(false, 0, "Hurdle")]
    [InlineData(true, 1, "Untagged")]
    public void Hitting_a_hurdle_counts_once_and_only_in_a_hurdle_level(bool hurdleLevel, int counted, string tagAfter)
    {
        level.isHurdleBased = hurdleLevel;
        level.targetHurdleAmount = 5;
        var hurdle = Host.CreateObject("Cone");
        hurdle.Tag = "Hurdle";
        hurdle.Transform.Position = new Vector3(0, 0.5f, 30);
        hurdle.AddComponent<BoxCollider>(c => c.Size = new Vector3(1, 1, 1));
        var look = new SceneObject("Look", hurdle).AddComponent<MeshRenderer>(r => r.Color = new Rgba(250, 110, 30, 128));
        Host.Step();

        for (var i = 0; i < 2; i++)
        {
            // The hurdle's near face is at z = 29.5, six units ahead of this position, so it is
            // the front of the bus that touches it.
            MoveBusTo(new Vector3(0, 0, 23.5f));
            MoveBusTo(new Vector3(0, 0, 0));
        }

        Assert.Equal(counted, level.hurdleHitted);
        Assert.Equal(tagAfter, hurdle.Tag);
        // The contact is logged in both cases, which shows that the uncounted bus did reach the
        // hurdle.
        Assert.Contains("enter_nameCone", Logged.Messages);
        if (hurdleLevel)
        {
            // Once a second the hurdle is blended all the way to opaque red, then its own colour comes back.
            var reddest = look.Color;
            for (var frame = 0; frame < 60; frame++)
            {
                Host.Step();
                // Green falls from 110 towards 0 as the blend nears red, so the lowest green seen
                // marks the strongest frame.
                if (look.Color.G < reddest.G) reddest = look.Color;
            }

            Assert.True(reddest.G < 10 && reddest.A > 245, $"reddest {reddest}");
            Host.RunFor(21);
            Assert.Equal(new Rgba(250, 110, 30, 128), look.Color);
        }
    }
}
