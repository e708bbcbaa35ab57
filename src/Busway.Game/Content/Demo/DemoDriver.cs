/*
 * Update carries a distance along the rectangle's edge, turns it into a position and heading
 * through PointAt, and adds to each wheel's spin angle. Start gives the bus one pose source per
 * wheel, and these read the spin angles back through WheelPose when asked, so Bus must be set
 * before Start runs.
 */
using System.Numerics;
using Busway.Game.Art;
using Busway.Platform.Rendering;
using Busway.Platform.Scene;

namespace Busway.Game.Content.Demo;

/// <summary>Drives its object round a rectangle of roads and spins its bus's wheels to match, through pose sources.</summary>
internal sealed class DemoDriver : Behaviour
{
    private readonly float[] spin = new float[4];
    private float distance;

    public Vector2 Min { get; set; } = new(0, 0);

    public Vector2 Max { get; set; } = new(50, 50);

    /// <summary>Metres per second.</summary>
    public float Speed { get; set; } = 8f;

    public BusModel? Bus { get; set; }

    private float Perimeter => 2 * ((Max.X - Min.X) + (Max.Y - Min.Y));

    protected override void Start()
    {
        if (Bus is null) return;
        for (var i = 0; i < 4; i++)
        {
            // A copy for each pass: the lambdas would otherwise share i, which is 4 once the loop
            // ends.
            var index = i;
            Bus.SetWheelPoseSource(i, new DelegatePoseSource((out Vector3 p, out Quaternion q) => WheelPose(index, out p, out q)));
        }
    }

    protected override void Update()
    {
        distance = (distance + (Speed * Time.DeltaTime)) % Perimeter;
        var p = PointAt(distance);
        // Aiming 6 m further along the path starts the turn before the corner: 47 m along a 50 m
        // side, the bus at (47, 0) looks to (50, 3) and yaws 45°.
        var ahead = PointAt((distance + 6f) % Perimeter);
        var forward = ahead - p;
        var yaw = MathF.Atan2(forward.X, forward.Y);
        Transform.Position = new Vector3(p.X, 0, p.Y);
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        if (Bus is null) return;
        for (var i = 0; i < 4; i++) spin[i] += Speed * Time.DeltaTime / Bus.WheelRadius;
    }

    private void WheelPose(int i, out Vector3 position, out Quaternion rotation)
    {
        var wheel = Bus!.Wheels[i].Transform;
        position = wheel.Parent!.TransformPoint(wheel.LocalPosition);
        // The product applies the spin about the axle first, then the heading.
        rotation = Transform.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitX, spin[i]);
    }

    /// <summary>
    /// The sides run +X, +Z, -X, -Z from Min. With 50 m sides, d = 120 leaves 20 on the third,
    /// giving (30, 50).
    /// </summary>
    private Vector2 PointAt(float d)
    {
        var w = Max.X - Min.X;
        var h = Max.Y - Min.Y;
        if (d < w) return new Vector2(Min.X + d, Min.Y);
        d -= w;
        if (d < h) return new Vector2(Max.X, Min.Y + d);
        d -= h;
        if (d < w) return new Vector2(Max.X - d, Max.Y);
        d -= w;
        return new Vector2(Min.X, Max.Y - d);
    }
}
