using System.Numerics;
using Busway.Platform.Scene;

namespace Busway.Platform.Navigation;

/// <summary>
/// Walks its object over the switched-on <see cref="NavSurface"/>s toward a destination, in Update on game time
/// (it stands still while the time scale is 0), keeping its feet on the surface under it
/// (y = surface top + <see cref="BaseOffset"/>) and turning to face where it goes.
/// A new destination is planned at the agent's next Update: until then <see cref="PathPending"/> is true and
/// <see cref="RemainingDistance"/> is infinite. The agent stops once the distance left is at most
/// <see cref="StoppingDistance"/>. Switching the component off drops its path.
/// </summary>
public sealed class NavAgent : Behaviour
{
    /// <summary>A destination closer than this (metres) to the one already set is not planned again.</summary>
    public const float SameDestination = 0.01f;

    private const float ArrivalSlack = 1e-4f;
    private readonly List<Vector3> corners = [];
    private float gap;
    private float remaining = float.PositiveInfinity;
    private float speed = 3.5f;
    private long plannedVersion;
    private bool warned;

    /// <summary>Walking speed in metres per second.</summary>
    public float Speed
    {
        get => speed;
        set => speed = float.IsFinite(value) ? Math.Max(0f, value) : speed;
    }

    /// <summary>Turning speed in degrees per second toward the direction of travel.</summary>
    public float AngularSpeed { get; set; } = 360f;

    /// <summary>The agent stops when the distance left along its path is at most this many metres.</summary>
    public float StoppingDistance { get; set; }

    /// <summary>Height of the object's origin above the surface it stands on, in metres; applies at the next Update.</summary>
    public float BaseOffset { get; set; }

    /// <summary>When true the agent keeps its path but stands still.</summary>
    public bool IsStopped { get; set; }

    /// <summary>The destination last set (as asked, not moved onto the walkable area).</summary>
    public Vector3 Destination { get; private set; }

    /// <summary>True from <see cref="SetDestination"/> until the path is planned at the agent's next Update.</summary>
    public bool PathPending { get; private set; }

    /// <summary>True while the agent has a planned path (complete or partial), also once it stands at its end.</summary>
    public bool HasPath { get; private set; }

    public NavPathStatus PathStatus { get; private set; } = NavPathStatus.Invalid;

    /// <summary>
    /// Horizontal metres left along the path to the destination, including the part it cannot reach on a partial
    /// path; infinite with no path or while the path is pending.
    /// </summary>
    public float RemainingDistance => PathPending || !HasPath ? float.PositiveInfinity : remaining;

    /// <summary>Metres per second the agent moved at in its last Update; zero while standing.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>The corners still ahead on the path, the last being where the path ends.</summary>
    public IReadOnlyList<Vector3> Corners => corners;

    private float StopWithin => Math.Max(0f, StoppingDistance);

    /// <summary>True when the agent stands on a switched-on surface.</summary>
    public bool IsOnSurface => Host.Services.Get<NavigationWorld>().IsWalkable(Transform.Position);

    /// <summary>
    /// Sends the agent to <paramref name="destination"/>; the path is planned at its next Update. Sending the
    /// destination it already has changes nothing, so a caller may send it every frame. On a hidden object the
    /// destination waits until the object is shown. False (and a warning, once) when the component is off.
    /// </summary>
    public bool SetDestination(Vector3 destination)
    {
        // An agent on a hidden object keeps the destination and plans it once the object is shown.
        if (!Enabled)
        {
            if (!warned) Log.Warning($"NavAgent on '{SceneObject.Name}' is switched off; destination ignored.");
            warned = true;
            return false;
        }

        if ((PathPending || HasPath) && Vector3.Distance(destination, Destination) < SameDestination) return true;
        Destination = destination;
        PathPending = true;
        return true;
    }

    /// <summary>Drops the path; the agent stands where it is.</summary>
    public void ResetPath()
    {
        corners.Clear();
        HasPath = false;
        PathPending = false;
        PathStatus = NavPathStatus.Invalid;
        remaining = float.PositiveInfinity;
        Velocity = Vector3.Zero;
    }

    /// <summary>Puts the agent at <paramref name="position"/> at once, without a path.</summary>
    public void Warp(Vector3 position)
    {
        ResetPath();
        Transform.Position = position;
    }

    protected override void OnEnable() => warned = false;

    protected override void OnDisable() => ResetPath();

    protected override void Update()
    {
        var world = Host.Services.Get<NavigationWorld>();
        // A partial path is planned again, at once, when a surface is switched on or off: the way may be open now.
        if (PathPending || (HasPath && PathStatus == NavPathStatus.Partial && plannedVersion != world.Version)) PlanPath(world);
        var dt = Time.FrameDelta;
        Velocity = Vector3.Zero;
        if (HasPath && !IsStopped && dt > 0f) Walk(dt);
        StandOnSurface(world);
    }

    private void PlanPath(NavigationWorld world)
    {
        PathPending = false;
        plannedVersion = world.Version;
        PathStatus = world.Plan(Transform.Position, Destination, corners, out gap);
        HasPath = PathStatus != NavPathStatus.Invalid;
        if (!HasPath)
        {
            corners.Clear();
            remaining = float.PositiveInfinity;
            if (!warned)
            {
                Log.Warning($"NavAgent on '{SceneObject.Name}' stands off the walkable area at {Transform.Position}; it cannot plan a path.");
                warned = true;
            }

            return;
        }

        remaining = PathLength(Transform.Position) + gap;
        if (remaining <= StopWithin + ArrivalSlack) remaining = Math.Min(remaining, StopWithin);
    }

    private void Walk(float dt)
    {
        var start = Transform.Position;
        var position = start;
        var total = PathLength(position) + gap;
        var budget = Math.Min(Speed * dt, Math.Max(0f, total - StopWithin));
        while (budget > 0f && corners.Count > 0)
        {
            var target = corners[0] with { Y = position.Y };
            var toCorner = target - position;
            var d = Flat(toCorner);
            if (d <= budget + ArrivalSlack)
            {
                position = target;
                budget = Math.Max(0f, budget - d);
                corners.RemoveAt(0);
                continue;
            }

            position += toCorner * (budget / d);
            budget = 0f;
        }

        // Keep the last corner: it is where the path ends, and a caller may ask for it.
        if (corners.Count == 0) corners.Add(position);
        remaining = PathLength(position) + gap;
        if (remaining <= StopWithin + ArrivalSlack) remaining = Math.Min(remaining, StopWithin);
        var moved = (position - start) with { Y = 0f };
        Velocity = moved / dt;
        // Moved and turned in one write: the agent's object and everything on it are dirtied once.
        if (Facing(moved, dt) is { } rotation) Transform.SetPositionAndRotation(position, rotation);
        else Transform.Position = position;
    }

    private void StandOnSurface(NavigationWorld world)
    {
        var p = Transform.Position;
        if (world.TryGetHeight(p, out var h))
        {
            var y = h + BaseOffset;
            if (MathF.Abs(p.Y - y) > 1e-5f) Transform.Position = p with { Y = y };
        }
    }

    // The rotation turning toward where the agent went, or null when it did not move.
    private Quaternion? Facing(Vector3 moved, float dt)
    {
        if (moved.LengthSquared() < 1e-10f) return null;
        var wanted = Transform.LookRotation(moved, Vector3.UnitY);
        var now = Transform.Rotation;
        var angle = AngleBetween(now, wanted);
        var step = Math.Max(0f, AngularSpeed) * dt;
        return angle <= step || angle < 1e-3f ? wanted : Quaternion.Slerp(now, wanted, step / angle);
    }

    private float PathLength(Vector3 from)
    {
        var length = 0f;
        var p = from;
        foreach (var c in corners)
        {
            length += Flat(c - p);
            p = c;
        }

        return length;
    }

    private static float AngleBetween(Quaternion a, Quaternion b)
    {
        var dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))));
        return 2f * MathF.Acos(dot) * 180f / MathF.PI;
    }

    private static float Flat(Vector3 v) => MathF.Sqrt((v.X * v.X) + (v.Z * v.Z));
}
