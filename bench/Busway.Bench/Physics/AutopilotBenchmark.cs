/*
 * Puts a bus on flat ground, hands it a closed route and steps the host until the driver reports
 * the end or the time limit passes. Square works out the route as a dense list of points, and Run
 * times only the stepping, not the building of the scene.
 */
using System.Diagnostics;
using System.Numerics;
using Busway.Game.Bus;
using Busway.Platform.Hosting;
using Busway.Platform.Physics;
using Busway.Platform.Vehicle;

namespace Busway.Bench.Physics;

/// <summary>The autopilot drives one bus round a 200 m square of town corners and back to its start, headless.</summary>
public static class AutopilotBenchmark
{
    private const float Side = 200f;
    private const float CornerRadius = 12f;

    /// <summary>Runs the drive once; returns the simulated and the wall-clock seconds it took.</summary>
    public static (double Simulated, double Wall) Run()
    {
        var host = new HeadlessHost();
        var ground = host.CreateObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>(c => c.Size = new Vector3(3000, 1, 3000));
        var bus = BusRig.Build(host, new Vector3(0, BusRig.RideHeight(), 0), Quaternion.Identity);
        var driver = bus.AddComponent<WaypointDriver>(d =>
        {
            d.CruiseSpeed = 40;
            d.SetRoute(Square());
        });
        var start = Stopwatch.GetTimestamp();
        // The loop is limited to 600 simulated seconds from here, so a bus that never finishes
        // still ends the run; the result does not tell the two endings apart.
        var began = host.Time.Time;
        while (!driver.IsFinished && host.Time.Time - began < 600) host.Step();
        return (host.Time.Time - began, Stopwatch.GetElapsedTime(start).TotalSeconds);
    }

    private static List<Vector3> Square()
    {
        var points = new List<Vector3>();
        // 200 - 2 × 12 leaves 176 m between corners.
        var straight = Side - (2 * CornerRadius);
        var position = Vector3.Zero;
        var heading = Vector3.UnitZ;
        // Adds a point every 5 m from the current position but not the end itself, which the next
        // corner adds as its 0° point. A length of 88 gives 18 points, at 0 to 85 m.
        void Ahead(float length)
        {
            for (var s = 0f; s < length; s += 5f) points.Add(position + (heading * s));
            position += heading * length;
        }

        Ahead(straight / 2);
        for (var corner = 0; corner < 4; corner++)
        {
            // With heading +Z this gives +X, so the first corner turns about (12, 0, 88) and
            // leaves at (12, 0, 100) heading +X.
            var right = Vector3.Cross(Vector3.UnitY, heading);
            var centre = position + (right * CornerRadius);
            for (var a = 0; a < 90; a += 5)
            {
                points.Add(centre + Vector3.Transform(position - centre, Quaternion.CreateFromAxisAngle(Vector3.UnitY, a * MathF.PI / 180f)));
            }

            // The arc points stop at 85°, so the exact 90° end is computed separately; the next
            // straight starts there.
            position = centre + Vector3.Transform(position - centre, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2));
            heading = Vector3.Normalize(Vector3.Transform(heading, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2)));
            // The route starts halfway along a side, so the last straight is only half as long and
            // ends back at the start.
            Ahead(corner < 3 ? straight : straight / 2);
        }

        // Ahead leaves out its end point, so the closing point is added here.
        points.Add(position);
        return points;
    }
}
