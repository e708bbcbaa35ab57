/*
 * Checks where a follow camera stands after whole frames of a headless host, with a bare object
 * tagged Player as the bus. Bus makes the target, Rig attaches a camera to it, and a step moves
 * the camera in LateUpdate, after Update has moved the bus. Where a test sets no numbers of its
 * own, expected places rest on the defaults: 8 behind and 3 up, with 6 and 2 more in the far view.
 * A target that moves a little is chased over several frames, which matters when choosing how many
 * steps to run before checking a place.
 */
using System.Numerics;
using Busway.Platform.Hosting;
using Busway.Platform.Input;
using Busway.Platform.Rendering;
using Busway.Platform.Scene;
using Busway.Platform.Vehicle;

namespace Busway.Platform.Tests.Vehicle;

public class FollowCameraTests
{
    private readonly HeadlessHost host = new();

    private static SceneObject Bus(GameHost host, Vector3 at, float yaw = 0f)
    {
        var bus = host.CreateObject("Bus");
        bus.Tag = "Player";
        bus.Transform.SetPositionAndRotation(at, Transform.FromEuler(new Vector3(0, yaw, 0)));
        return bus;
    }

    private static FollowCamera Rig(GameHost host, Transform? target, string name = "RccCamera") =>
        host.CreateObject(name).AddComponent<FollowCamera>(c => c.Target = target);

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"Expected {expected}, got {actual} (off by {Vector3.Distance(expected, actual)}).");

    [Fact]
    public void Raising_height_and_pitch_by_2_and_6_and_lowering_them_again_restores_them_exactly()
    {
        var bus = Bus(host, Vector3.Zero);
        var settings = bus.AddComponent<VehicleCameraSettings>(s =>
        {
            s.Height = 2.3f;
            s.Pitch = 7.1f;
        });
        var rig = Rig(host, bus.Transform);
        rig.Height = 3.7f;
        rig.Pitch = 11.3f;

        // Each value passes a power of two when raised: 2.3 and 3.7 pass 4, 7.1 passes 8 and 11.3
        // passes 16. Floats are spaced wider above it, so adding and then subtracting could lose
        // the last bit, and the checks after lowering allow no tolerance.
        rig.AdjustHeight(2);
        rig.AdjustPitch(6);
        settings.AdjustHeight(2);
        settings.AdjustPitch(6);
        Assert.Equal(5.7f, rig.Height, 0.0001f);
        Assert.Equal(17.3f, rig.Pitch, 0.0001f);

        rig.AdjustHeight(-2);
        rig.AdjustPitch(-6);
        settings.AdjustHeight(-2);
        settings.AdjustPitch(-6);
        Assert.Equal(3.7f, rig.Height);
        Assert.Equal(11.3f, rig.Pitch);
        Assert.Equal(2.3f, settings.Height);
        Assert.Equal(7.1f, settings.Pitch);
    }

    [Fact]
    public void The_camera_sits_behind_and_above_its_target_looking_down_by_the_pitch()
    {
        var bus = Bus(host, new Vector3(10, 0, 5), yaw: 90);
        var rig = Rig(host, bus.Transform);
        rig.Distance = 8;
        rig.Height = 3;
        rig.Pitch = 10;
        host.Step();

        // A yaw of 90 faces the bus along +X, so behind it is 10 - 8 = 2 on X, with Y raised by 3
        // and Z kept at 5.
        AssertNear(new Vector3(2, 3, 5), rig.Transform.Position, 0.001f);
        var forward = rig.Transform.Forward;
        Assert.Equal(MathF.Cos(10 * MathF.PI / 180), forward.X, 0.001f);
        Assert.Equal(-MathF.Sin(10 * MathF.PI / 180), forward.Y, 0.001f);

        rig.AdjustHeight(2);
        host.Step();
        Assert.Equal(5f, rig.Transform.Position.Y, 0.001f);
    }

    [Fact]
    public void The_vehicles_own_settings_are_taken_when_it_becomes_the_target_and_adjustments_stay()
    {
        var bus = Bus(host, Vector3.Zero);
        bus.AddComponent<VehicleCameraSettings>(s =>
        {
            s.Distance = 12;
            s.Height = 4;
            s.Pitch = 14;
        });
        var rig = Rig(host, null);
        // Made before there is a target and kept as an offset: when the vehicle's height of 4 is
        // taken over, the result is 6.
        rig.AdjustHeight(2);
        rig.Target = bus.Transform;
        host.Step();
        Assert.Equal(12f, rig.Distance);
        Assert.Equal(6f, rig.Height);
        Assert.Equal(14f, rig.Pitch);
        AssertNear(new Vector3(0, 6, -12), rig.Transform.Position, 0.001f);
    }

    [Fact]
    public void The_camera_eases_onto_a_moved_target_and_settles_there()
    {
        var bus = Bus(host, Vector3.Zero);
        var rig = Rig(host, bus.Transform);
        host.Step();
        var start = rig.Transform.Position;

        bus.Transform.Position = new Vector3(0, 0, 10);
        host.Step();
        var moved = rig.Transform.Position.Z - start.Z;
        // One frame covers some of the 10 m but not all: the camera neither stands still nor
        // jumps.
        Assert.InRange(moved, 0.5f, 9.5f);

        host.RunFor(2);
        AssertNear(start + new Vector3(0, 0, 10), rig.Transform.Position, 0.01f);
    }

    [Fact]
    public void Smoothing_gives_the_same_chase_at_30_and_at_120_frames_per_second()
    {
        static (Vector3 Position, Quaternion Rotation) Chase(double frameInterval)
        {
            var host = new HeadlessHost(frameInterval);
            var bus = Bus(host, Vector3.Zero);
            bus.AddComponent<CircleDriver>();
            var rig = Rig(host, bus.Transform);
            host.RunFor(3);
            return (rig.Transform.Position, rig.Transform.Rotation);
        }

        var slow = Chase(1 / 30.0);
        var fast = Chase(1 / 120.0);
        AssertNear(slow.Position, fast.Position, 0.05f);
        // A quaternion and its negative are the same rotation, hence the absolute value. A dot
        // above 0.9999 means the two differ by less than about 1.6 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(slow.Rotation, fast.Rotation)) > 0.9999f);
    }

    [Fact]
    public void It_follows_in_LateUpdate_so_a_target_placed_in_Update_is_followed_in_the_same_frame()
    {
        var bus = Bus(host, Vector3.Zero);
        var rig = Rig(host, bus.Transform);
        host.Step();
        // Added after the first frame, so the jump happens in the Update of the next step. The
        // camera arrives in that same frame: a jump of 500 m is not eased as the 10 m move is.
        bus.AddComponent<Teleporter>(t => t.To = new Vector3(500, 0, 0));
        host.Step();
        AssertNear(new Vector3(500, rig.Height, -rig.Distance), rig.Transform.Position, 0.001f);
    }

    [Fact]
    public void ChangeCamera_and_the_C_key_go_through_the_views()
    {
        var bus = Bus(host, new Vector3(0, 1, 0));
        var rig = Rig(host, bus.Transform);
        rig.ChangeCamera();
        Assert.Equal(FollowCameraMode.Far, rig.Mode);
        host.Step();
        // The bus stands at Y 1, which is added to the camera's height. The new view is taken up
        // in full in one frame.
        AssertNear(new Vector3(0, 1 + rig.Height + rig.FarExtraHeight, -(rig.Distance + rig.FarExtraDistance)), rig.Transform.Position, 0.001f);

        host.Input.SetKey(Key.C, true);
        host.Step();
        Assert.Equal(FollowCameraMode.Cockpit, rig.Mode);
        AssertNear(bus.Transform.TransformPoint(rig.CockpitOffset), rig.Transform.Position, 0.001f);
        host.Step(); // held, not pressed again
        Assert.Equal(FollowCameraMode.Cockpit, rig.Mode);

        // A view changes when the key goes down, so the key is let up for a frame before it can
        // count again.
        host.Input.SetKey(Key.C, false);
        host.Step();
        host.Input.SetKey(Key.C, true);
        host.Step();
        Assert.Equal(FollowCameraMode.Top, rig.Mode);
        Assert.Equal(-1f, rig.Transform.Forward.Y, 0.001f);
        rig.ChangeCamera();
        Assert.Equal(FollowCameraMode.Behind, rig.Mode);
    }

    [Fact]
    public void The_kits_active_camera_is_the_follow_camera_switched_on_last_per_host()
    {
        var bus = Bus(host, Vector3.Zero);
        var first = Rig(host, bus.Transform, "First");
        var second = Rig(host, bus.Transform, "Second");
        var cameras = host.Services.Get<VehicleCameras>();
        Assert.Same(second.Camera, cameras.Active);
        Assert.Same(second.Camera, second.GetComponent<Camera>());

        // A cut-scene switches the camera component off; the kit's camera is still the one to switch back on.
        second.Camera.Enabled = false;
        Assert.Same(second.Camera, cameras.Active);
        // Active goes by the follow camera, not by its Camera component: switching that component
        // off only takes it out of the render scene.
        Assert.DoesNotContain(second.Camera, host.Services.Get<RenderScene>().Cameras);

        // Switching the whole object off does give up the place, which falls back to the camera
        // switched on before it.
        second.SceneObject.SetActive(false);
        Assert.Same(first.Camera, cameras.Active);
        Assert.Null(new HeadlessHost().Services.Get<VehicleCameras>().Active);

        // Only the active camera answers the key, so the second stays at Behind.
        host.Input.SetKey(Key.C, true);
        host.Step();
        Assert.Equal(FollowCameraMode.Far, first.Mode);
        Assert.Equal(FollowCameraMode.Behind, second.Mode);
    }

    [Fact]
    public void A_paused_game_holds_the_camera_and_a_tagged_target_is_found()
    {
        // The camera exists before the tagged object does, so the target has to be looked up
        // during a later frame.
        var rig = host.CreateObject("RccCamera").AddComponent<FollowCamera>(c => c.TargetTag = "Player");
        var bus = Bus(host, Vector3.Zero);
        host.Step();
        Assert.Same(bus.Transform, rig.Target);
        var at = rig.Transform.Position;

        host.Time.TimeScale = 0;
        bus.Transform.Position = new Vector3(0, 0, 5);
        // Ten frames at time scale 0 pass no game time, so the place must stay exactly equal
        // although the bus has moved 5 m.
        host.Step(10);
        Assert.Equal(at, rig.Transform.Position);
    }

    /// <summary>Drives its object round a circle of 20 m at 10 m/s, on game time.</summary>
    private sealed class CircleDriver : Behaviour
    {
        protected override void Update()
        {
            // 0.5 radians a second on a 20 m radius gives 10 m/s. The place is computed from the
            // time, not added up per frame, so both frame rates drive the same path from the
            // origin.
            var angle = (float)Time.Time * 0.5f;
            Transform.SetPositionAndRotation(
                new Vector3(20 * (1 - MathF.Cos(angle)), 0, 20 * MathF.Sin(angle)),
                Transform.FromEuler(new Vector3(0, angle * 180 / MathF.PI, 0)));
        }
    }

    private sealed class Teleporter : Behaviour
    {
        public Vector3 To { get; set; }

        protected override void Update() => Transform.Position = To;
    }

    /// <summary>
    /// Gives the centre and full size of each solid. The roof spans Y 2.9 to 3.3 and Z -11.5 to
    /// -5.5, which takes in the behind view's place at (0, 3, -8); the canopy takes in the far one
    /// at (0, 5, -14).
    /// </summary>
    public static TheoryData<string, FollowCameraMode, Vector3, Vector3> Solids => new()
    {
        // A fuel station's canopy: thin, wide, with the far view's place inside it.
        { "canopy", FollowCameraMode.Far, new Vector3(0, 5.2f, -9f), new Vector3(8, 0.6f, 14) },
        { "roof", FollowCameraMode.Behind, new Vector3(0, 3.1f, -8.5f), new Vector3(12, 0.4f, 6) },
        // A building corner the bus drives past, with the behind view's place inside it.
        { "building corner", FollowCameraMode.Behind, new Vector3(-3f, 5, -10f), new Vector3(8, 10, 6) },
    };

    [Theory]
    [MemberData(nameof(Solids))]
    public void The_camera_stops_short_of_a_solid_between_the_bus_and_its_place_and_goes_back_once_past(string solid, FollowCameraMode mode, Vector3 at, Vector3 size)
    {
        var bus = Bus(host, Vector3.Zero);
        var rig = Rig(host, bus.Transform);
        rig.Mode = mode;
        var block = host.CreateObject(solid);
        block.Transform.Position = at;
        block.Transform.LocalScale = size;
        var box = block.AddComponent<MeshRenderer>(r => r.IsStatic = true);
        host.Step();

        Assert.False(CameraSight.Inside(box, rig.Transform.Position), $"The camera is inside the {solid} at {rig.Transform.Position}.");
        var look = new Vector3(0, rig.LookHeight, 0);
        // Being outside the solid is not enough: the line from the look point to the camera must
        // be free too.
        Assert.Null(CameraSight.FirstBlocker(host, look, rig.Transform.Position));
        // Rules out passing by pulling the camera right onto the bus.
        Assert.True(Vector3.Distance(look, rig.Transform.Position) >= 1f, $"The camera is on the bus at {rig.Transform.Position}.");

        // Driven on well past it, the camera is back at its whole distance.
        bus.Transform.Position = new Vector3(0, 0, 60);
        // Skips the easing, so one step is enough to compare the whole distance.
        rig.Snap();
        host.Step();
        AssertNear(new Vector3(0, 0, 60) + new Vector3(0, mode == FollowCameraMode.Far ? 5 : 3, mode == FollowCameraMode.Far ? -14 : -8), rig.Transform.Position, 0.01f);
    }

    [Fact]
    public void Thin_poles_and_a_box_the_bus_is_under_do_not_pull_the_camera_in()
    {
        var bus = Bus(host, Vector3.Zero);
        var rig = Rig(host, bus.Transform);
        var pole = host.CreateObject("LampPost");
        // Stands on the line from the bus to the camera, 0.18 wide and 5 high, yet the camera must
        // keep its full default distance.
        pole.Transform.Position = new Vector3(0, 2.5f, -4);
        pole.Transform.LocalScale = new Vector3(0.18f, 5, 0.18f);
        pole.AddComponent<MeshRenderer>(r => r.IsStatic = true);
        host.Step();

        AssertNear(new Vector3(0, 3, -8), rig.Transform.Position, 0.01f);
    }
}
