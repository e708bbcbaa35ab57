/*
 * Checks how navigation agents plan and walk over rectangular surfaces. Surface and Agent build
 * the scene, SetDestination asks for a path, and the agent plans and moves as the host runs
 * frames; the tests then read position, velocity, remaining distance and path status. Expected
 * times follow from distance over speed, and expected places from the surfaces' footprints. Walker
 * drives an agent through several points by sending the destination anew every frame.
 */
using System.Numerics;
using Busway.Platform.Hosting;
using Busway.Platform.Navigation;
using Busway.Platform.Scene;
using Busway.Platform.Services;

namespace Busway.Platform.Tests.Navigation;

public class NavAgentTests
{
    private readonly HeadlessHost host = new();
    private readonly CaptureLogSink log = new();

    public NavAgentTests() => host.Log.AddSink(log);

    /// <summary>
    /// Centre and size describe a box that is walked on its top, at centre.Y + size.Y / 2; a size
    /// of 0 in Y puts the walking height at the centre. Yaw is in degrees and turns the footprint.
    /// </summary>
    private NavSurface Surface(string name, Vector3 centre, Vector3 size, float yaw = 0f)
    {
        var obj = host.CreateObject(name);
        obj.Transform.SetPositionAndRotation(centre, Transform.FromEuler(new Vector3(0, yaw, 0)));
        return obj.AddComponent<NavSurface>(s => s.Size = size);
    }

    private NavAgent Agent(Vector3 at, float speed = 2f)
    {
        var obj = host.CreateObject("Passenger");
        obj.Transform.Position = at;
        return obj.AddComponent<NavAgent>(a => a.Speed = speed);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 0.001f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"Expected {expected}, got {actual}.");

    /// <summary>
    /// An agent without a path has an infinite remaining distance, so one that was never sent
    /// anywhere does not count as arrived.
    /// </summary>
    private static bool Arrived(NavAgent a) => !a.PathPending && a.RemainingDistance <= a.StoppingDistance;

    [Fact]
    public void An_agent_walks_to_its_destination_at_its_speed_and_stands_there_facing_its_way()
    {
        Surface("Pavement", Vector3.Zero, new Vector3(20, 0, 20));
        var agent = Agent(Vector3.Zero);
        agent.SetDestination(new Vector3(6, 0, 0));

        host.RunUntil(() => Arrived(agent), 5);
        // 6 units at 2 a second take 3 seconds.
        Assert.InRange(host.Time.Time, 2.9, 3.1);
        Assert.Equal(6f, agent.Transform.Position.X, 0.001f);
        Assert.Equal(0f, agent.RemainingDistance);
        Assert.Equal(1f, agent.Transform.Forward.X, 0.01f);

        host.RunFor(1);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.Equal(6f, agent.Transform.Position.X, 0.001f);
    }

    [Fact]
    public void Velocity_points_the_way_while_walking_and_a_stopping_distance_ends_the_walk_short()
    {
        Surface("Pavement", Vector3.Zero, new Vector3(20, 0, 20));
        var agent = Agent(Vector3.Zero);
        agent.StoppingDistance = 1f;
        agent.SetDestination(new Vector3(0, 0, 5));
        host.RunFor(0.5);
        AssertNear(new Vector3(0, 0, 2), agent.Velocity);

        host.RunUntil(() => Arrived(agent), 5);
        // Running on after arrival shows that the agent stays at 4, one unit short, and does not
        // creep up to the destination.
        host.RunFor(0.5);
        Assert.Equal(4f, agent.Transform.Position.Z, 0.001f);
        Assert.Equal(1f, agent.RemainingDistance, 0.001f);
    }

    [Fact]
    public void Path_pending_lasts_until_the_agents_next_update_and_the_same_destination_is_not_planned_again()
    {
        Surface("Pavement", Vector3.Zero, new Vector3(20, 0, 20));
        var agent = Agent(Vector3.Zero);
        Assert.False(agent.PathPending);
        Assert.Equal(float.PositiveInfinity, agent.RemainingDistance);

        agent.SetDestination(new Vector3(4, 0, 0));
        Assert.True(agent.PathPending);
        Assert.Equal(float.PositiveInfinity, agent.RemainingDistance);
        host.Step();
        Assert.False(agent.PathPending);
        // The update that plans the path also walks its first frame, 2 / 60 of a unit.
        Assert.Equal(4f - (2f / 60f), agent.RemainingDistance, 0.001f);

        // A shift of a thousandth counts as the same destination, so nothing becomes pending. This
        // is what allows callers to send the destination every frame.
        agent.SetDestination(new Vector3(4, 0, 0.001f));
        Assert.False(agent.PathPending);
        agent.SetDestination(new Vector3(-4, 0, 0));
        Assert.True(agent.PathPending);
        Assert.False(Arrived(agent));
    }

    [Fact]
    public void A_switched_off_agent_drops_its_path_and_ignores_destinations_with_one_warning()
    {
        Surface("Pavement", Vector3.Zero, new Vector3(20, 0, 20));
        var agent = Agent(Vector3.Zero);
        agent.SetDestination(new Vector3(4, 0, 0));
        host.RunFor(0.5);
        agent.Enabled = false;
        Assert.False(agent.HasPath);
        var stoppedAt = agent.Transform.Position;

        // Sent twice on purpose: both calls are refused, but the log may hold only one warning.
        Assert.False(agent.SetDestination(new Vector3(8, 0, 0)));
        Assert.False(agent.SetDestination(new Vector3(8, 0, 0)));
        host.RunFor(1);
        Assert.Equal(stoppedAt, agent.Transform.Position);
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("switched off"));
    }

    [Fact]
    public void A_destination_sent_while_the_object_is_hidden_is_walked_once_it_is_shown()
    {
        Surface("Pavement", Vector3.Zero, new Vector3(20, 0, 20));
        var agent = Agent(Vector3.Zero);
        agent.SceneObject.SetActive(false);
        // Hiding the object is not the same as switching the agent off: the destination is
        // accepted and kept until the object is shown.
        Assert.True(agent.SetDestination(new Vector3(2, 0, 0)));
        host.RunFor(1);
        Assert.Equal(Vector3.Zero, agent.Transform.Position);

        agent.SceneObject.SetActive(true);
        host.RunUntil(() => Arrived(agent), 2);
        AssertNear(new Vector3(2, 0, 0), agent.Transform.Position);
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Warning);
    }

    [Fact]
    public void The_agent_keeps_its_feet_on_the_surface_under_it_plus_its_base_offset()
    {
        Surface("Pavement", Vector3.Zero, new Vector3(10, 0, 10));
        // Covers x from 5 to 9 and so meets the pavement's edge at 5, with a step up of 0.8 that
        // the agent has to take on the way.
        Surface("BusFloor", new Vector3(7, 0.8f, 0), new Vector3(4, 0, 4));
        var agent = Agent(new Vector3(-3, 0.4f, 0));
        agent.BaseOffset = 0.1f;
        host.Step();
        Assert.Equal(0.1f, agent.Transform.Position.Y, 0.0001f);

        agent.SetDestination(new Vector3(8, 0, 0));
        host.RunUntil(() => Arrived(agent), 10);
        AssertNear(new Vector3(8, 0.9f, 0), agent.Transform.Position);

        agent.BaseOffset = 0.3f;
        host.Step();
        // The agent stands still here, so a new offset must take effect without any walking: 0.8 +
        // 0.3.
        Assert.Equal(1.1f, agent.Transform.Position.Y, 0.0001f);
    }

    [Fact]
    public void A_switched_off_surface_is_not_walked_on_the_agent_stops_at_the_edge_and_goes_on_once_it_is_back()
    {
        Surface("Pavement", Vector3.Zero, new Vector3(10, 0, 10));
        var floor = Surface("BusFloor", new Vector3(7, 0.8f, 0), new Vector3(4, 0, 4));
        floor.SceneObject.SetActive(false);
        var agent = Agent(Vector3.Zero);
        var walker = agent.SceneObject.AddComponent<Walker>(w => w.Points = [new Vector3(8, 0, 0)]);

        host.RunFor(5);
        Assert.Equal(NavPathStatus.Partial, agent.PathStatus);
        Assert.Equal(5f, agent.Transform.Position.X, 0.001f);
        // The distance is measured to the destination asked for, from 5 to 8, not to the end of
        // the partial path. That keeps the walker from taking the edge for an arrival.
        Assert.Equal(3f, agent.RemainingDistance, 0.001f);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.False(walker.Done);

        floor.SceneObject.SetActive(true);
        // The remaining 3 units take 1.5 seconds, well inside the limit.
        host.RunUntil(() => walker.Done, 3);
        AssertNear(new Vector3(8, 0.8f, 0), agent.Transform.Position);
    }

    [Fact]
    public void Where_the_straight_line_leaves_the_walkable_area_the_path_goes_from_surface_to_surface()
    {
        Surface("Street", Vector3.Zero, new Vector3(10, 0, 2));
        // Covers x from 3 to 5 and z from -1 to 10, so it crosses the street at its right end. The
        // straight line to the goal leaves both.
        Surface("SideStreet", new Vector3(4, 0, 4.5f), new Vector3(2, 0, 11));
        var agent = Agent(new Vector3(-4, 0, 0));
        var world = host.Services.Get<NavigationWorld>();
        Assert.False(world.IsStraightWalkable(new Vector3(-4, 0, 0), new Vector3(4, 0, 8)));

        agent.SetDestination(new Vector3(4, 0, 8));
        var offArea = 0;
        // The condition runs every frame and doubles as a probe of the agent's position along the
        // way.
        host.RunUntil(() =>
        {
            if (!world.IsWalkable(agent.Transform.Position)) offArea++;
            return Arrived(agent);
        }, 10);
        Assert.Equal(0, offArea);
        AssertNear(new Vector3(4, 0, 8), agent.Transform.Position);
        // Round the inside of the corner: (-4, 0) to (3.25, 0.75) to (4, 8), not through the crossing's centre (4, 0).
        Assert.InRange(host.Time.Time, 14.4 / 2, 14.8 / 2);
    }

    [Fact]
    public void A_passenger_walks_its_list_of_points_sending_its_agent_every_frame()
    {
        Surface("StopArea", Vector3.Zero, new Vector3(10, 0, 10));
        // Turned by 90 degrees it covers x from -3 to 3 and z from 5 to 8, touching the stop
        // area's edge. Unturned it would reach only 1.5 to either side, and the point at x = 2
        // would lie outside.
        Surface("Bus", new Vector3(0, 0.6f, 6.5f), new Vector3(3, 0.2f, 6), yaw: 90);
        var agent = Agent(new Vector3(-4, 0, -4), speed: 3);
        var walker = agent.SceneObject.AddComponent<Walker>(w => w.Points = [new Vector3(0, 0, 4), new Vector3(2, 0, 6.5f)]);

        host.RunUntil(() => walker.Done, 10);
        host.RunFor(1);
        // The point was given at height 0, but the agent ends on the bus's top, 0.6 + 0.1.
        AssertNear(new Vector3(2, 0.7f, 6.5f), agent.Transform.Position);
        Assert.Equal(2, walker.Reached);
    }

    [Fact]
    public void An_agent_far_from_every_surface_has_no_path_and_says_so()
    {
        Surface("Pavement", Vector3.Zero, new Vector3(4, 0, 4));
        var agent = Agent(new Vector3(30, 0, 0));
        agent.SetDestination(Vector3.Zero);
        host.RunFor(1);
        Assert.Equal(NavPathStatus.Invalid, agent.PathStatus);
        // 28 units from the edge is too far to step onto the surface, so the agent must not move
        // at all.
        Assert.Equal(new Vector3(30, 0, 0), agent.Transform.Position);
        Assert.Equal(float.PositiveInfinity, agent.RemainingDistance);
        Assert.True(log.Contains("off the walkable area", LogLevel.Warning));
    }

    [Fact]
    public void An_agent_just_off_the_area_steps_onto_it_first()
    {
        Surface("Pavement", Vector3.Zero, new Vector3(4, 0, 4));
        // One unit beyond the pavement's edge at x = 2.
        var agent = Agent(new Vector3(3, 0, 0));
        agent.SetDestination(new Vector3(-1, 0, 0));
        host.RunUntil(() => Arrived(agent), 5);
        Assert.Equal(-1f, agent.Transform.Position.X, 0.001f);
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
    }

    [Fact]
    public void Time_scale_zero_freezes_walking()
    {
        Surface("Pavement", Vector3.Zero, new Vector3(20, 0, 20));
        var agent = Agent(Vector3.Zero);
        agent.SetDestination(new Vector3(8, 0, 0));
        host.RunFor(1);
        var at = agent.Transform.Position;

        host.Time.TimeScale = 0;
        host.RunFor(2);
        Assert.Equal(at, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);

        host.Time.TimeScale = 1;
        host.RunFor(1);
        // One second at 2 units a second; the tolerance leaves room for one frame's walk of 0.033.
        Assert.Equal(at.X + 2f, agent.Transform.Position.X, 0.05f);
    }

    [Fact]
    public void A_turned_surface_covers_its_turned_footprint()
    {
        Surface("Turned", Vector3.Zero, new Vector3(2, 0, 10), yaw: 90);
        var world = host.Services.Get<NavigationWorld>();
        // The long side now lies along x, so the area reaches 5 in x but only 1 in z.
        Assert.True(world.IsWalkable(new Vector3(4.5f, 0, 0.5f)));
        Assert.False(world.IsWalkable(new Vector3(0.5f, 0, 4.5f)));
    }

    /// <summary>Walks a list of points the way the game's passengers do: sends the agent every frame, moves on when it arrives.</summary>
    private sealed class Walker : Behaviour
    {
        private NavAgent agent = null!;

        public List<Vector3> Points { get; set; } = [];

        /// <summary>
        /// Both the number of points reached and the index of the next one.
        /// </summary>
        public int Reached { get; private set; }

        public bool Done => Reached == Points.Count;

        /// <summary>
        /// The agent has to be on the same object before the first frame, since Update uses it
        /// without a null check.
        /// </summary>
        protected override void Start() => agent = GetComponent<NavAgent>()!;

        protected override void Update()
        {
            // Keeps the index below within the list, and makes an empty list finished from the
            // beginning.
            if (Done) return;
            agent.SetDestination(Points[Reached]);
            // Checked after sending: a new destination is pending at once, so the zero distance
            // left from the previous point cannot count as reaching the next one.
            if (!agent.PathPending && agent.RemainingDistance <= agent.StoppingDistance) Reached++;
        }
    }
}
