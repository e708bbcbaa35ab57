/*
 * Checks that ObjectRotator turns one local axis at a speed in degrees per second, keeps the other
 * two at their starting angles and wraps at a full circle. NewTurntable sets the starting pose
 * before it adds the component, because the rotator records that pose as OriginalRotate. The tests
 * run the host for a known time and compare rotateDegree or the resulting rotation with speed
 * times time.
 */
using System.Numerics;
using Busway.Game.SceneUtilities;
using Busway.Platform.Scene;

namespace Busway.Game.Tests.SceneUtilities;

public sealed class ObjectRotatorTests : GameTest
{
    private ObjectRotator NewTurntable(Axis axis, float speed, Vector3 startAngles)
    {
        var obj = Host.CreateObject("Turntable");
        obj.Transform.LocalEulerAngles = startAngles;
        return obj.AddComponent<ObjectRotator>(r =>
        {
            r.RotateAxis = axis;
            r.RotarSpeed = speed;
        });
    }

    private static void AssertSameRotation(Vector3 expectedEuler, Quaternion actual)
    {
        var expected = Transform.FromEuler(expectedEuler);
        // A quaternion and its negative describe the same rotation, hence the absolute dot
        // product. It is 1 for identical rotations, and the limit allows about half a degree of
        // difference.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.99999f, $"expected {expectedEuler}, got {Transform.ToEuler(actual)}");
    }

    /// <summary>
    /// The last row turns 60 x 7 = 420 degrees and so wraps to 60. A negative speed counts down,
    /// and the remainder keeps its sign: -30 x 3 gives -90, not 270.
    /// </summary>
    [Theory]
    [InlineData(Axis.Y, 30f, 3.0, 90f)]
    [InlineData(Axis.Y, -30f, 3.0, -90f)]
    [InlineData(Axis.X, 45f, 1.0, 45f)]
    [InlineData(Axis.Z, 60f, 7.0, 60f)]
    public void The_turntable_turns_one_axis_and_keeps_the_others(Axis axis, float speed, double seconds, float angle)
    {
        var start = new Vector3(10f, 20f, 5f);
        var rotator = NewTurntable(axis, speed, start);
        Host.RunFor(seconds);

        // Every frame since the first turned it, the first one included.
        var expected = speed * (float)Host.Time.Time % 360f;
        Assert.Equal(expected, rotator.rotateDegree, 2);
        // Checks against the hand-worked angle. The margin is one frame of the fastest row, 60
        // degrees per second over 1/60 s.
        Assert.InRange(rotator.rotateDegree, angle - 1f, angle + 1f);
        var euler = axis switch
        {
            Axis.Y => new Vector3(start.X, expected, start.Z),
            Axis.Z => new Vector3(start.X, start.Y, expected),
            _ => new Vector3(expected, start.Y, start.Z),
        };
        AssertSameRotation(euler, rotator.Transform.LocalRotation);
        Assert.Equal(start, rotator.OriginalRotate, new Vector3Tolerance(1e-3f));
    }

    [Fact]
    public void A_full_turn_takes_twelve_seconds_at_thirty_degrees_and_the_angle_never_reaches_a_full_circle()
    {
        var rotator = NewTurntable(Axis.Y, 30f, Vector3.Zero);
        var largest = 0f;
        var wraps = 0;
        var last = 0f;
        // 36 seconds of 60 frames at 30 degrees per second make 1080 degrees, which is three full
        // turns and so three wraps.
        for (var i = 0; i < 60 * 36; i++)
        {
            Host.Step();
            largest = Math.Max(largest, rotator.rotateDegree);
            // The speed is positive, so the angle can only drop when it wraps.
            if (rotator.rotateDegree < last) wraps++;
            last = rotator.rotateDegree;
        }

        Assert.Equal(3, wraps);
        Assert.True(largest < 360f);
        Assert.InRange(rotator.rotateDegree, 0f, 1f);
    }

    [Fact]
    public void Disabling_freezes_the_angle_and_enabling_goes_on_from_there()
    {
        var rotator = NewTurntable(Axis.Y, 30f, Vector3.Zero);
        Host.RunFor(2);
        rotator.Enabled = false;
        var frozen = rotator.rotateDegree;
        var pose = rotator.Transform.LocalRotation;

        Host.RunFor(5);
        Assert.Equal(frozen, rotator.rotateDegree);
        Assert.Equal(pose, rotator.Transform.LocalRotation);

        rotator.Enabled = true;
        Host.RunFor(1);
        // Both sides are rounded to whole degrees, which hides small summing errors.
        Assert.Equal(frozen + 30f, rotator.rotateDegree, 0);
    }

    [Fact]
    public void The_turntable_runs_on_game_time()
    {
        var rotator = NewTurntable(Axis.Y, 30f, Vector3.Zero);
        Host.RunFor(1);
        var before = rotator.rotateDegree;
        // Stops game time while RunFor goes on stepping frames.
        Host.Time.TimeScale = 0;
        Host.RunFor(3);
        Assert.Equal(before, rotator.rotateDegree);
    }

    private sealed class Vector3Tolerance(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        public int GetHashCode(Vector3 v) => 0;
    }
}
