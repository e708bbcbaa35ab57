/*
 * Drives a simulated bus through its VehicleController and checks engine, fuel, pedals, steering
 * and input sources. Each test builds its own BusTrack, sets inputs on the controller, steps the
 * host for some game time and then reads speed, position or events. Inputs take effect only as the
 * host steps, so the order of setting and stepping matters, above all for the brake, which doubles
 * as the reverse selector. Speeds are in km/h, distances in metres, and the bus starts out facing
 * +Z.
 */
using System.Numerics;
using Busway.Platform.Input;
using Busway.Platform.Vehicle;

namespace Busway.Platform.Tests.Vehicle;

public class VehicleControllerTests
{
    [Fact]
    public void With_the_engine_off_full_throttle_does_not_move_the_bus()
    {
        var track = new BusTrack();
        var start = track.Position;
        Assert.False(track.Controller.IsEngineRunning);

        track.Controller.ThrottleInput = 1;
        track.Host.RunFor(5);

        Assert.True(Vector3.Distance(start, track.Position) < 0.05f, $"moved to {track.Position}");
        // Zero torque on the wheels shows that the bus stands for want of drive, not because
        // something holds it against the engine.
        Assert.All(track.Controller.Wheels, w => Assert.Equal(0, w.MotorTorque));
    }

    /// <summary>
    /// The label picks the measurement in the test's switch, so both texts must match exactly. The
    /// uprightness row has no arm of its own and lands in the default one; a new row without an arm
    /// would be measured as uprightness too.
    /// </summary>
    public static TheoryData<string, float, float> DefaultBusFigures => new()
    {
        { "seconds from 0 to 50 km/h at full throttle", 5f, 7.5f },
        // Over 80 km/h earns a speed star: within the town's shorter straights, about 200 m, it must be within reach.
        { "metres from rest to over 80 km/h at full throttle", 150f, 230f },
        { "metres to stop from 50 km/h at full brake", 12f, 30f },
        { "top speed in km/h after 60 s at full throttle", 95f, 102f },
        { "turning circle in metres at walking pace", 17f, 23f },
        { "lowest uprightness in a full-lock turn at 40 km/h", 0.95f, 1f },
    };

    [Theory]
    [MemberData(nameof(DefaultBusFigures))]
    public void The_default_bus_meets_its_driving_figures(string figure, float low, float high)
    {
        var track = new BusTrack();
        track.Controller.StartEngine();
        var measured = figure switch
        {
            "seconds from 0 to 50 km/h at full throttle" => (float)track.AccelerateTo(50),
            "metres to stop from 50 km/h at full brake" => StopFrom50(track),
            "metres from rest to over 80 km/h at full throttle" => MetresTo(track, 80.5f),
            "top speed in km/h after 60 s at full throttle" => TopSpeed(track),
            "turning circle in metres at walking pace" => TurningCircle(track),
            _ => Uprightness(track),
        };

        Assert.InRange(measured, low, high);
    }

    private static float StopFrom50(BusTrack track)
    {
        track.AccelerateTo(50);
        return track.BrakeToStop();
    }

    private static float TopSpeed(BusTrack track)
    {
        track.Controller.ThrottleInput = 1;
        track.Host.RunFor(60);
        return track.Controller.Speed;
    }

    private static float MetresTo(BusTrack track, float kmh)
    {
        var start = track.Position;
        track.AccelerateTo(kmh);
        var d = track.Position - start;
        // Height is left out. The bus drives straight here, so the direct distance equals the
        // distance driven.
        return new Vector2(d.X, d.Z).Length();
    }

    private static float TurningCircle(BusTrack track)
    {
        track.Controller.SteerInput = 1;
        // These first 12 seconds let the bus settle into its circle, so that the run-in does not
        // widen the extent measured next.
        track.Cruise(6, 12);
        // Each bound starts at the opposite extreme, so the first sample replaces all four.
        float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue;
        track.Cruise(6, 30, () =>
        {
            var p = track.Position;
            (minX, maxX, minZ, maxZ) = (MathF.Min(minX, p.X), MathF.Max(maxX, p.X), MathF.Min(minZ, p.Z), MathF.Max(maxZ, p.Z));
        });
        // The mean of the two extents stands for the diameter: 20 m in X and 21 m in Z give 20.5
        // m.
        return ((maxX - minX) + (maxZ - minZ)) / 2;
    }

    private static float Uprightness(BusTrack track)
    {
        track.AccelerateTo(40);
        track.Controller.SteerInput = 1;
        // The dot product of two unit vectors is 1 when the bus is upright and falls as it leans;
        // the 0.95 limit allows about 18° of tilt.
        var lowest = 1f;
        var heading = track.Bus.Transform.Forward;
        track.Cruise(40, 8, () => lowest = MathF.Min(lowest, Vector3.Dot(track.Bus.Transform.Up, Vector3.UnitY)));
        // A bus that had not turned would stay upright without proving anything, so its heading
        // must end more than about 25° from where it began.
        Assert.True(Vector3.Dot(heading, track.Bus.Transform.Forward) < 0.9f, "the bus should have turned");
        return lowest;
    }

    [Fact]
    public void An_empty_tank_stops_the_engine_and_keeps_it_from_starting_until_refilled()
    {
        var track = new BusTrack();
        var c = track.Controller;
        var stops = 0;
        c.EngineStopped += () => stops++;
        c.UseFuelConsumption = true;
        c.FuelCapacity = 100;
        // Half a unit in a tank of 100 runs dry well within the 30 seconds allowed below.
        c.Fuel = 0.5f;
        c.StartEngine();
        c.ThrottleInput = 1;

        track.Host.RunUntil(() => !c.IsEngineRunning, 30);

        Assert.Equal(0, c.FuelPercent);
        Assert.Equal(1, stops);
        // With the tank empty this call must change nothing: it neither throws nor starts the
        // engine.
        c.StartEngine();
        Assert.False(c.IsEngineRunning);
        var speed = c.Speed;
        track.Host.RunFor(2);
        Assert.True(c.Speed < speed, "no drive without the engine");

        c.FuelPercent += 100;
        c.StartEngine();
        Assert.True(c.IsEngineRunning);
        // An exact 100 can be expected because no step has run since refilling, so the started
        // engine has burnt nothing yet.
        Assert.Equal(100, c.FuelPercent);
    }

    [Fact]
    public void Fuel_burns_only_while_consumption_is_on_and_faster_under_load()
    {
        var track = new BusTrack();
        var c = track.Controller;
        c.StartEngine();
        c.Fuel = 50;
        track.Host.RunFor(5);
        Assert.Equal(50, c.Fuel);

        c.UseFuelConsumption = true;
        track.Host.RunFor(5);
        var idleBurn = 50 - c.Fuel;
        c.ThrottleInput = 1;
        track.Host.RunFor(5);
        // Takes off what idling used, leaving the second five seconds alone: with 0.1 burnt idling
        // and 49.4 left, the load burnt 0.5.
        var loadBurn = 50 - idleBurn - c.Fuel;

        Assert.InRange(idleBurn, 0.05f, 0.2f);
        Assert.True(loadBurn > 3 * idleBurn, $"idle {idleBurn}, under load {loadBurn}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Toggling_the_engine_twice_leaves_it_as_it_was(bool running)
    {
        var track = new BusTrack();
        var c = track.Controller;
        if (running) c.StartEngine();
        // The handlers are attached after the optional start above, so the list holds only what
        // the toggles and later starts raise.
        var events = new List<string>();
        c.EngineStarted += () => events.Add("started");
        c.EngineStopped += () => events.Add("stopped");

        c.ToggleEngine();
        Assert.Equal(!running, c.IsEngineRunning);
        c.ToggleEngine();

        Assert.Equal(running, c.IsEngineRunning);
        Assert.Equal(running ? ["stopped", "started"] : ["started", "stopped"], events);
        c.StartEngine();
        // Starting a running engine raises no event. If it began running, both calls are silent;
        // if not, the first adds one "started" and the second adds nothing.
        c.StartEngine();
        Assert.Equal(running ? ["stopped", "started"] : ["started", "stopped", "started"], events);
    }

    [Fact]
    public void Holding_the_brake_at_a_standstill_selects_reverse_and_throttle_goes_forward_again()
    {
        var track = new BusTrack();
        var c = track.Controller;
        c.StartEngine();
        c.BrakeInput = 1;
        track.Host.RunFor(4);

        Assert.True(c.IsReversing);
        // Reverse speed is negative, so the bus must back at 5 km/h or more and may exceed its
        // reverse limit by at most 1 km/h.
        Assert.InRange(c.ForwardSpeed, -c.MaxReverseSpeed - 1, -5);

        c.BrakeInput = 0;
        c.ThrottleInput = 1;
        track.Host.RunFor(4);
        Assert.False(c.IsReversing);
        Assert.True(c.ForwardSpeed > 5, $"forward speed {c.ForwardSpeed}");
    }

    [Fact]
    public void A_brake_held_since_before_the_engine_started_holds_the_bus_until_let_go()
    {
        var track = new BusTrack();
        var c = track.Controller;
        var start = track.Position;
        c.BrakeInput = 1; // a scripted stop: engine toggled on with the brake still applied
        c.StartEngine();
        c.BrakeInput = 1;
        track.Host.RunFor(3);

        Assert.False(c.IsReversing);
        Assert.True(Vector3.Distance(start, track.Position) < 0.05f);

        c.BrakeInput = 0;
        // The controller needs a step with the brake released; without it, the press that follows
        // would look like the same one still being held.
        track.Host.Step();
        c.BrakeInput = 1;
        track.Host.RunFor(2);
        Assert.True(c.IsReversing);
    }

    [Fact]
    public void Brake_torque_and_engine_torque_can_change_while_driving()
    {
        static float StopWith(float brakeTorque)
        {
            var track = new BusTrack();
            track.Controller.StartEngine();
            track.AccelerateTo(40);
            // Changed only once the bus is at 40 km/h, so the controller has to pick up the new
            // value while driving.
            track.Controller.BrakeTorque = brakeTorque;
            return track.BrakeToStop();
        }

        // At constant deceleration, twice the torque halves the stopping distance; 0.75 leaves
        // room for grip and other losses.
        Assert.True(StopWith(10000) < 0.75f * StopWith(5000));

        var t = new BusTrack();
        t.Controller.StartEngine();
        t.AccelerateTo(30);
        t.Controller.MaxEngineTorque = 0;
        var speed = t.Controller.Speed;
        t.Host.RunFor(2);
        Assert.True(t.Controller.Speed < speed);
        // No throttle is set here, so the gain in speed relies on AccelerateTo having left the
        // pedal down.
        t.Controller.MaxEngineTorque = 450;
        speed = t.Controller.Speed;
        t.Host.RunFor(2);
        Assert.True(t.Controller.Speed > speed);
    }

    [Fact]
    public void Keyboard_and_gamepad_drive_the_inputs_when_asked()
    {
        var track = new BusTrack();
        var c = track.Controller;
        var input = track.Host.Input;
        c.UseKeyboard = true;
        input.SetKey(Key.W, true);
        input.SetKey(Key.A, true);
        input.SetKey(Key.Space, true);
        track.Host.Step();
        Assert.Equal((1f, 0f, -1f, 1f), (c.ThrottleInput, c.BrakeInput, c.SteerInput, c.HandbrakeInput));

        // The keys are let go first, so that the values read next can come only from the gamepad.
        input.SetKey(Key.W, false);
        input.SetKey(Key.A, false);
        input.SetKey(Key.Space, false);
        input.GamepadConnected = true;
        input.SetAxis(GamepadAxis.LeftTrigger, 0.5f);
        input.SetAxis(GamepadAxis.LeftX, 0.4f);
        track.Host.Step();
        Assert.Equal((0f, 0.5f, 0.4f, 0f), (c.ThrottleInput, c.BrakeInput, c.SteerInput, c.HandbrakeInput));

        c.UseKeyboard = false;
        c.ThrottleInput = 0.7f;
        // With device input switched off, a step must leave the value set by code alone, even
        // though the gamepad is still connected.
        track.Host.Step();
        Assert.Equal(0.7f, c.ThrottleInput);
    }

    /// <summary>
    /// Hands the controller constant inputs, so any change in them comes from the controller.
    /// </summary>
    private sealed class FixedDriver : IVehicleInput
    {
        public float Steer { get; set; }

        public float Throttle { get; set; }

        public float Brake { get; set; }

        public float Handbrake { get; set; }
    }

    [Fact]
    public void A_driver_supplies_the_inputs_at_every_physics_step()
    {
        var track = new BusTrack();
        var driver = new FixedDriver { Throttle = 1, Steer = -0.5f };
        track.Controller.Driver = driver;
        track.Controller.StartEngine();
        // Set after the driver is attached, so the driver's full throttle must overwrite it for
        // the check below to hold.
        track.Controller.ThrottleInput = 0;
        track.Host.RunFor(3);

        Assert.Equal((1f, -0.5f), (track.Controller.ThrottleInput, track.Controller.SteerInput));
        Assert.True(track.Controller.ForwardSpeed > 10);
        Assert.True(track.Position.X < -0.5f, "steering left moves the bus to -X");
    }

    [Fact]
    public void The_same_inputs_give_the_same_poses_twice()
    {
        static (Vector3, Quaternion) Drive()
        {
            var track = new BusTrack();
            track.Controller.StartEngine();
            track.Controller.ThrottleInput = 1;
            track.Host.RunFor(4);
            track.Controller.SteerInput = -0.7f;
            track.Host.RunFor(3);
            track.Controller.BrakeInput = 1;
            track.Controller.ThrottleInput = 0;
            track.Host.RunFor(2);
            return (track.Position, track.Bus.Transform.Rotation);
        }

        // Compared without tolerance: each call builds a fresh track, and the slightest difference
        // in position or rotation fails.
        Assert.Equal(Drive(), Drive());
    }
}
