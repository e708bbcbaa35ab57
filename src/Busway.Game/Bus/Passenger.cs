using Busway.Platform.Animation;
using Busway.Platform.Navigation;
using Busway.Platform.Physics;
using Busway.Platform.Scene;

namespace Busway.Game.Bus;

/// <summary>
/// One person, waiting at a stop or seated in a bus: plays its animation state and walks along a list of points
/// with its navigation agent. A waiting person and a seated one are the same passenger when their
/// <see cref="passengerId"/> matches.
/// </summary>
public sealed class Passenger : Behaviour
{
    public PassengerAni CurrentAni;
    public int passengerId;
    public Transform? target;
    public NavAgent? agent;
    public bool isBusChtr;
    public RigidBody? rb;
    public CapsuleCollider? capsuleCollider;
    public Animator? animator;
    public Transform[] waypoints = [];
    public int currentWaypointIndex;
    public Transform? startPos;

    /// <summary>Stores the path and, when it has a point, walks to the first one.</summary>
    public void SetTarget(Transform[] wayPoints)
    {
        waypoints = wayPoints ?? [];
        currentWaypointIndex = 0;
        if (waypoints.Length == 0) return;
        target = waypoints[0];
        if (agent is { Enabled: true } a) a.SetDestination(target.Position);
    }

    /// <summary>Plays the animator state <paramref name="name"/> at once.</summary>
    public void PlayAni(string name) => animator?.Play(name);

    /// <summary>Ends any walk and puts the person back in its start pose and resting animation.</summary>
    public void ResetPassenger()
    {
        waypoints = [];
        target = null;
        currentWaypointIndex = 0;
        if (agent is not null) agent.Enabled = false;
        if (startPos is not null)
        {
            Transform.SetPositionAndRotation(startPos.Position, startPos.Rotation);
            if (rb is not null)
            {
                rb.Position = startPos.Position;
                rb.Rotation = startPos.Rotation;
            }
        }

        if (isBusChtr) Log.Debug("called Rb Pos_" + SceneObject.Name);
        if (animator is not null) PlayAni(CurrentAni.ToString());
    }

    protected override void Start()
    {
        agent ??= GetComponent<NavAgent>();
        rb ??= GetComponent<RigidBody>();
        capsuleCollider ??= GetComponent<CapsuleCollider>();
        animator ??= GetComponent<Animator>();
        if (isBusChtr)
        {
            if (capsuleCollider is not null) capsuleCollider.Enabled = false;
            Log.Debug("called bus passenger");
        }

        // A state some event asked for before the person first showed (riders crying as the brakes fail) is kept.
        if (animator is null || animator.CurrentState is null || animator.CurrentState == animator.DefaultState) PlayAni(CurrentAni.ToString());
    }

    protected override void Update()
    {
        if (target is null || agent is not { Enabled: true } a) return;
        a.SetDestination(target.Position);
        // On at a point: the next one; past the last the person stands there (still in its walking state).
        if (a.PathPending || a.RemainingDistance > a.StoppingDistance || currentWaypointIndex >= waypoints.Length - 1) return;
        currentWaypointIndex++;
        target = waypoints[currentWaypointIndex];
        a.SetDestination(target.Position);
    }
}
