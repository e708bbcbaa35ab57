/*
 * Drives a bus with no steering input for a minute at two speeds and checks from its position and
 * heading that it neither drifts nor turns.
 */
using System.Numerics;

namespace Busway.Platform.Tests.Vehicle;

public class StraightLineTests
{
    [Theory]
    [InlineData(30f)]
    [InlineData(60f)]
    public void With_the_wheel_straight_the_bus_keeps_its_line_for_a_minute(float kmh)
    {
        var track = new BusTrack();
        track.Controller.StartEngine();
        track.AccelerateTo(kmh);
        var start = track.Position;
        var heading = Heading(track);

        track.Cruise(kmh, 60);

        var turned = Heading(track) - heading;
        var travelled = track.Position - start;
        var lateral = MathF.Abs(travelled.X);
        // At 30 km/h this asks for about 417 m of the 500 m a steady minute covers, so a bus that
        // stalls cannot pass.
        Assert.True(travelled.Z > kmh / 3.6f * 50, $"travelled only {travelled.Z} m");
        Assert.True(MathF.Abs(turned) < 0.02f, $"heading changed by {turned}°");
        Assert.True(lateral < 0.2f, $"drifted {travelled.X} m sideways over {travelled.Z} m");
    }

    private static float Heading(BusTrack track)
    {
        var f = track.Bus.Transform.Forward;
        // Gives 0° along +Z and 90° along +X.
        return MathF.Atan2(f.X, f.Z) * (180f / MathF.PI);
    }
}
