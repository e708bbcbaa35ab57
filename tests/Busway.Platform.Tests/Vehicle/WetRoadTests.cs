/*
 * Compares the bus on full grip and on wet grip by driving a simulated track twice per test and
 * checking the ratio of the results. Each run builds its own BusTrack, so no state carries over
 * between the runs.
 */
namespace Busway.Platform.Tests.Vehicle;

public class WetRoadTests
{
    private const float WetGrip = 0.45f;

    private static (double Seconds, float Slip) StartTo50(float grip)
    {
        var track = new BusTrack();
        track.Host.Physics.RoadGrip = grip;
        track.Controller.StartEngine();
        // Starts at zero and only rises, so negative slip is never reported.
        var slip = 0f;
        track.Controller.ThrottleInput = 1;
        var start = track.Host.Time.Time;
        track.Host.RunUntil(() =>
        {
            slip = MathF.Max(slip, track.Controller.RearLeftWheel!.SlipRatio);
            return track.Controller.ForwardSpeed >= 50;
        }, 60);
        return (track.Host.Time.Time - start, slip);
    }

    private static (float Metres, float Slip) StopFrom50(float grip)
    {
        var track = new BusTrack();
        track.Controller.StartEngine();
        track.AccelerateTo(50);
        // Set only after reaching 50, so grip affects the braking and not the run-up.
        track.Host.Physics.RoadGrip = grip;
        var slip = 0f;
        var start = track.Position;
        track.Controller.ThrottleInput = 0;
        track.Controller.BrakeInput = 1;
        track.Host.RunUntil(() =>
        {
            // Braking slip is negative, so the minimum keeps the strongest value.
            slip = MathF.Min(slip, track.Controller.FrontLeftWheel!.SlipRatio);
            return track.Controller.Speed < 0.5f;
        }, 30);
        var d = track.Position - start;
        // Straight-line distance over the ground; height (Y) is left out.
        return (new System.Numerics.Vector2(d.X, d.Z).Length(), slip);
    }

    [Fact]
    public void On_a_wet_road_a_full_throttle_start_spins_the_driven_wheels_and_takes_longer()
    {
        var dry = StartTo50(1);
        var wet = StartTo50(WetGrip);

        Assert.InRange(dry.Slip, 0, 0.05f);
        Assert.True(wet.Slip > 0.5f, $"the rear wheels slipped only {wet.Slip}");
        // A dry time of 10 s would allow 11 to 16 s in the wet.
        Assert.InRange(wet.Seconds, dry.Seconds * 1.1, dry.Seconds * 1.6);
    }

    [Fact]
    public void On_a_wet_road_a_full_brake_locks_the_front_wheels_and_stops_later()
    {
        var dry = StopFrom50(1);
        var wet = StopFrom50(WetGrip);

        Assert.InRange(dry.Slip, -0.05f, 0);
        // Slip of -1 means a wheel has stopped turning while the bus still moves.
        Assert.Equal(-1, wet.Slip, 3);
        Assert.InRange(wet.Metres, dry.Metres * 1.1f, dry.Metres * 1.6f);
    }
}
