/*
 * Checks how keyboard, gamepad and on-screen controls are merged into steering, throttle and brake
 * values under the chosen control scheme. The scheme object is a service of the host: tests set
 * keys, axes or touch controls, let the host run some frames, and read the result. Time matters,
 * because keyboard steering moves gradually while pedals take effect at once. A log sink captures
 * the warning given for a refused scheme number.
 */
using Busway.Platform.Hosting;
using Busway.Platform.Input;
using Busway.Platform.Services;
using Busway.Platform.Vehicle;

namespace Busway.Platform.Tests.Vehicle;

public class ControlSchemeTests
{
    private readonly HeadlessHost host = new();
    private readonly CaptureLogSink log = new();
    private readonly ControlScheme controls;

    public ControlSchemeTests()
    {
        host.Log.AddSink(log);
        controls = host.Services.Get<ControlScheme>();
    }

    [Theory]
    [InlineData(0, true, ControlSchemeKind.TouchArrows)]
    [InlineData(1, true, ControlSchemeKind.Gyro)]
    [InlineData(2, true, ControlSchemeKind.SteeringWheel)]
    [InlineData(3, false, ControlSchemeKind.SteeringWheel)]
    [InlineData(-1, false, ControlSchemeKind.SteeringWheel)]
    [InlineData(7, false, ControlSchemeKind.SteeringWheel)]
    public void SetScheme_takes_the_kits_numbers_and_keeps_the_scheme_for_any_other(int value, bool taken, ControlSchemeKind expected)
    {
        // Starting from 2 and not from the default 0 makes a refused value visible: the scheme
        // must stay SteeringWheel rather than fall back to TouchArrows.
        controls.SetScheme(2);
        Assert.Equal(taken, controls.SetScheme(value));
        Assert.Equal(expected, controls.Scheme);
        // A warning is expected exactly when the value is refused.
        Assert.Equal(!taken, log.Contains($"{value} is not a control scheme", LogLevel.Warning));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_keyboard_drives_under_every_scheme(int scheme)
    {
        controls.SetScheme(scheme);
        host.Input.SetKey(Key.W, true);
        host.Input.SetKey(Key.Right, true);
        host.RunFor(0.1);
        Assert.Equal(1f, controls.Throttle);
        // Steering builds up at about 3 per second: near 0.3 after 0.1 s, and full after a third
        // of a second, which the next run passes.
        Assert.InRange(controls.Steer, 0.25f, 0.35f);
        host.RunFor(0.3);
        Assert.Equal(1f, controls.Steer);

        host.Input.SetKey(Key.W, false);
        host.Input.SetKey(Key.Right, false);
        host.Input.SetKey(Key.S, true);
        host.RunFor(0.1);
        Assert.Equal(0f, controls.Throttle);
        Assert.Equal(1f, controls.Brake);
        // Letting go returns faster, at about 5 per second: from 1 to near 0.5 in 0.1 s, and to 0
        // well within the further 0.15 s.
        Assert.InRange(controls.Steer, 0.45f, 0.55f);
        host.RunFor(0.15);
        Assert.Equal(0f, controls.Steer);

        host.Input.SetKey(Key.S, false);
        host.Input.SetKey(Key.Space, true);
        host.Input.SetKey(Key.A, true);
        host.RunFor(1);
        // S is up by now, so the brake value comes from Space, which works the handbrake as well.
        Assert.Equal(1f, controls.Brake);
        Assert.Equal(1f, controls.Handbrake);
        Assert.Equal(-1f, controls.Steer);
    }

    /// <summary>
    /// The on-screen steering control that a test case operates.
    /// </summary>
    public enum Source
    {
        RightArrow,
        Wheel,
        Tilt,
    }

    [Theory]
    [InlineData(ControlSchemeKind.TouchArrows, Source.RightArrow, 1f)]
    [InlineData(ControlSchemeKind.TouchArrows, Source.Wheel, 0f)]
    [InlineData(ControlSchemeKind.TouchArrows, Source.Tilt, 0f)]
    [InlineData(ControlSchemeKind.SteeringWheel, Source.Wheel, 0.6f)]
    [InlineData(ControlSchemeKind.SteeringWheel, Source.RightArrow, 0f)]
    [InlineData(ControlSchemeKind.Gyro, Source.Tilt, 0.6f)]
    [InlineData(ControlSchemeKind.Gyro, Source.Wheel, 0f)]
    public void Each_on_screen_steering_counts_only_under_its_scheme_and_the_pedals_under_all(ControlSchemeKind scheme, Source source, float steer)
    {
        controls.SetScheme((int)scheme);
        switch (source)
        {
            case Source.RightArrow:
                controls.SetArrow(SteerArrow.Right, true);
                break;
            case Source.Wheel:
                controls.SetSteeringWheel(0.6f);
                break;
            default:
                controls.SetTilt(0.6f);
                break;
        }

        controls.SetPedal(Pedal.Accelerator, true);
        // A full second, not a single frame, leaves gradual steering time to reach its end value.
        host.RunFor(1);
        Assert.Equal(steer, controls.Steer, 0.0001f);
        Assert.Equal(1f, controls.Throttle);
    }

    /// <summary>
    /// The screen's middle is neutral and its edges are full lock: x = 960 on a 1280-wide screen
    /// gives (960 - 640) / 640 = 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, -1f)]
    [InlineData(640f, 0f)]
    [InlineData(960f, 0.5f)]
    [InlineData(1280f, 1f)]
    public void On_the_desktop_the_pointers_horizontal_position_tilts(float x, float steer)
    {
        controls.SetScheme((int)ControlSchemeKind.Gyro);
        controls.TiltFromPointer = true;
        host.Input.PointerPosition = new System.Numerics.Vector2(x, 300);
        host.Step();
        Assert.Equal(steer, controls.Steer, 0.0001f);
    }

    [Fact]
    public void The_gamepad_steers_with_the_left_stick_and_drives_with_the_triggers()
    {
        host.Input.GamepadConnected = true;
        host.Input.SetAxis(GamepadAxis.LeftX, -0.4f);
        host.Input.SetAxis(GamepadAxis.RightTrigger, 0.7f);
        host.Input.SetAxis(GamepadAxis.LeftTrigger, 0.2f);
        host.Step();
        // Unlike a key, the stick takes effect in one frame and is passed on unscaled.
        Assert.Equal(-0.4f, controls.Steer);
        Assert.Equal(0.7f, controls.Throttle);
        Assert.Equal(0.2f, controls.Brake);

        // So small a deflection falls in the dead zone and must read as exactly 0, or a worn stick
        // would steer the bus.
        host.Input.SetAxis(GamepadAxis.LeftX, 0.05f);
        host.Step();
        Assert.Equal(0f, controls.Steer);
    }

    [Fact]
    public void Changing_the_scheme_or_the_scene_lets_go_of_the_on_screen_controls()
    {
        host.Scenes.Register("GamePlay", _ => { });
        controls.SetArrow(SteerArrow.Left, true);
        controls.SetPedal(Pedal.Brake, true);
        controls.SetScheme(2);
        // A new scheme drops the steering arrow but keeps the pedals, which work under all
        // schemes. A scene change drops the pedals too and keeps the scheme.
        Assert.False(controls.IsArrowHeld(SteerArrow.Left));
        Assert.True(controls.IsPedalHeld(Pedal.Brake));

        host.Scenes.Load("GamePlay");
        host.Step();
        host.Step();
        Assert.False(controls.IsPedalHeld(Pedal.Brake));
        Assert.Equal(0f, controls.Brake);
        Assert.Equal(ControlSchemeKind.SteeringWheel, controls.Scheme);
    }

    [Fact]
    public void Steering_stands_still_while_the_game_is_paused_and_each_host_has_its_own_controls()
    {
        host.Input.SetKey(Key.Right, true);
        host.RunFor(0.1);
        var steer = controls.Steer;
        // Right is still held at about 0.3, so any steering on unscaled time would reach 1 during
        // the next second.
        host.Time.TimeScale = 0;
        host.RunFor(1);
        Assert.Equal(steer, controls.Steer);

        var other = new HeadlessHost();
        Assert.NotSame(controls, other.Services.Get<ControlScheme>());
        Assert.Equal(ControlSchemeKind.TouchArrows, other.Services.Get<ControlScheme>().Scheme);
    }
}
