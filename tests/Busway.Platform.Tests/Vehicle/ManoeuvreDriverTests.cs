/*
 * Checks ManoeuvreDriver in two ways: the path Rounded makes from sharp corners, and a whole
 * manoeuvre driven by a bus on a BusTrack. The geometry tests compare path points with tangent
 * points and centres worked out by hand. The driving test feeds Rounded's output to SetLegs and
 * steps the host until the driver finishes. Its legs are followed by a point 2.7 m behind the
 * bus's origin, so that point is what gets compared.
 */
using System.Numerics;
using Busway.Platform.Vehicle;

namespace Busway.Platform.Tests.Vehicle;

public class ManoeuvreDriverTests
{
    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void A_rounded_corner_is_an_arc_of_the_radius_tangent_to_both_straights(float side)
    {
        // East, then a right (side 1) or left (side −1) turn of 90°.
        Vector3[] corners = [Vector3.Zero, new(30, 0, 0), new(30, 0, -30 * side)];

        var path = ManoeuvreDriver.Rounded(corners, 10);

        Assert.Equal(corners[0], path[0]);
        Assert.Equal(corners[^1], path[^1]);
        // A 90° corner of radius 10 uses up 10 m of each straight, so the arc runs from (20, 0, 0)
        // to (30, 0, -10 * side) about this centre.
        var centre = new Vector3(20, 0, -10 * side);
        // Multiplying by side folds the left turn onto the right one; the margins leave out the
        // straights and the tangent points.
        var arc = path.Where(p => p.X > 20.01f && p.Z * side < -0.01f && p.Z * side > -9.99f).ToList();
        Assert.NotEmpty(arc);
        Assert.All(arc, p => Assert.Equal(10, Vector3.Distance(p, centre), 2));
        Assert.Contains(path, p => Vector3.Distance(p, new Vector3(20, 0, 0)) < 0.01f);
        Assert.Contains(path, p => Vector3.Distance(p, new Vector3(30, 0, -10 * side)) < 0.01f);
        // Every step is short: the driver sees a smooth bend, not the corner.
        for (var i = 1; i < path.Count; i++) Assert.InRange(Vector3.Distance(path[i - 1], path[i]), 0, 20.01f);
    }

    [Fact]
    public void A_corner_between_short_straights_gets_the_largest_arc_that_fits()
    {
        // A radius of 10 would have to begin at X = -6, before the path starts, so the arc shrinks
        // to radius 4 and ends at (4, 0, -4).
        Vector3[] corners = [Vector3.Zero, new(4, 0, 0), new(4, 0, -40)];

        var path = ManoeuvreDriver.Rounded(corners, 10);

        Assert.Equal(Vector3.Zero, path[0]);
        Assert.All(path, p => Assert.InRange(p.X, -0.01f, 4.01f));
        Assert.Contains(path, p => Vector3.Distance(p, new Vector3(4, 0, -4)) < 0.01f);
    }

    [Fact]
    public void The_bus_drives_forward_then_backs_round_a_bend_into_a_bay_and_finishes_square_to_it()
    {
        var track = new BusTrack();
        // Heading north, 30 m on, then back round to the left into a "bay" running east–west behind the start.
        var rear = track.Position + new Vector3(0, 0, -2.7f);
        var driver = track.Bus.AddComponent<ManoeuvreDriver>(d => d.SetLegs(
        [
            (false, [Flat(rear), Flat(rear) + new Vector3(0, 0, 30)]),
            (true, ManoeuvreDriver.Rounded([Flat(rear) + new Vector3(0, 0, 30), Flat(rear) + new Vector3(0, 0, 14), Flat(rear) + new Vector3(-20, 0, 14)], 11)),
        ]));
        var finished = 0;
        var reversed = false;
        driver.Finished += () => finished++;

        track.Host.RunUntil(() =>
        {
            // Latched on every step, since the bus need not still be in reverse once it has
            // finished.
            reversed |= track.Controller.IsReversing;
            return driver.IsFinished;
        }, 120);

        Assert.True(driver.IsFinished);
        Assert.Equal(1, finished);
        Assert.True(reversed);
        var end = track.Bus.Transform.Position + (Flat(track.Bus.Transform.Forward) * -2.7f);
        Assert.InRange(Vector3.Distance(Flat(end), Flat(rear) + new Vector3(-20, 0, 14)), 0, 1.2f);
        // Backed in, the bus faces out of the bay: east.
        Assert.True(Vector3.Dot(Vector3.Normalize(Flat(track.Bus.Transform.Forward)), Vector3.UnitX) > 0.97f);
        // The bay runs along X, so the error in Z is the sideways one and gets the tighter limit.
        Assert.InRange(MathF.Abs(end.Z - (rear.Z + 14)), 0, 0.5f);
        track.Host.RunFor(2);
        Assert.InRange(track.Controller.Speed, 0, 0.5f);
    }
}
