using System.Numerics;
using Busway.Game.Art;
using Busway.Game.Bus;
using Busway.Platform.Animation;
using Busway.Platform.Navigation;
using Busway.Platform.Physics;
using Busway.Platform.Rendering;
using Busway.Platform.Scene;

namespace Busway.Game.Content.Scenes;

/// <summary>Builds the people of the passenger sequences: a character model driven by an animator with the six passenger states, a walking agent and its <see cref="Passenger"/>.</summary>
public static class PassengerFigures
{
    /// <summary>Walking pace in metres per second: brisk, as people boarding a waiting bus walk.</summary>
    public const float WalkSpeed = 2f;

    /// <summary>Seconds of each state's cycle, by state.</summary>
    private static readonly (PassengerAni State, float Length)[] States =
    [
        (PassengerAni.StandIdle, 4f), (PassengerAni.StandGreeting, 2f), (PassengerAni.StandWaving, 1.2f),
        (PassengerAni.SittingIdle, 4f), (PassengerAni.SittingTalking, 3f), (PassengerAni.Walking, 1f),
    ];

    /// <summary>Builds passenger <paramref name="id"/> as a child <paramref name="name"/> of <paramref name="parent"/>, at <paramref name="local"/> facing <paramref name="rotation"/>.</summary>
    public static Passenger Build(SceneObject parent, string name, int id, Vector3 local, Quaternion rotation, PassengerAni resting, bool seated)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var obj = new SceneObject(name, parent);
        obj.Transform.LocalPosition = local;
        obj.Transform.LocalRotation = rotation;
        var animator = obj.AddComponent<Animator>(a =>
        {
            foreach (var (state, length) in States) a.AddState(state.ToString(), length, loop: true);
            // The brake failure has the riders sob.
            a.AddState(BreakFailAniHandler.CryingState, 3f, loop: true);
            a.DefaultState = resting.ToString();
        });
        var agent = obj.AddComponent<NavAgent>(n =>
        {
            n.Speed = WalkSpeed;
            n.AngularSpeed = 540f;
            n.StoppingDistance = 0.2f;
            n.Enabled = false;
        });
        CapsuleCollider? capsule = null;
        if (!seated)
        {
            // A trigger, so people never shove the bus or each other.
            capsule = obj.AddComponent<CapsuleCollider>(c =>
            {
                c.IsTrigger = true;
                c.Radius = 0.3f;
                c.Height = 1.7f;
                c.Center = new Vector3(0, 0.85f, 0);
            });
        }

        var look = CharacterLook.ForPassenger(id);
        var model = CharacterModel.Build(obj, look);
        // Each person's cycle starts elsewhere, so a crowd does not move in step.
        model.Phase = id * 0.61f;
        model.Seated = seated;
        if (seated)
        {
            // Inside the body, so a blob of its own would only darken the bus's.
            foreach (var r in obj.GetComponentsInChildren<MeshRenderer>(includeInactive: true)) r.CastShadows = false;
        }

        return obj.AddComponent<Passenger>(p =>
        {
            p.CurrentAni = resting;
            p.passengerId = id;
            p.isBusChtr = seated;
            p.agent = agent;
            p.capsuleCollider = capsule;
            p.animator = animator;
        });
    }
}
