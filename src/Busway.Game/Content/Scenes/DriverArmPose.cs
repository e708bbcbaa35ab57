using System.Numerics;
using Busway.Platform.Animation;
using Busway.Platform.Rendering;
using Busway.Platform.Scene;

namespace Busway.Game.Content.Scenes;

/// <summary>
/// Draws a character's arm pointing at its animator's hand goal: the animated arm turned about the shoulder until
/// it hangs towards the goal, by the goal's position weight. With no weight (no target, or the IK pass off) the
/// arm is drawn as animated. The arm's mesh hangs along its joint's -Y axis.
/// </summary>
public sealed class DriverArmPose : IRenderPoseSource
{
    private readonly Transform arm;
    private readonly Animator animator;
    private readonly IKGoal goal;

    public DriverArmPose(Transform arm, Animator animator, IKGoal goal)
    {
        ArgumentNullException.ThrowIfNull(arm);
        ArgumentNullException.ThrowIfNull(animator);
        this.arm = arm;
        this.animator = animator;
        this.goal = goal;
    }

    public bool TryGetRenderPose(out Vector3 position, out Quaternion rotation)
    {
        position = arm.Position;
        rotation = arm.Rotation;
        if (arm.SceneObject.IsDestroyed || animator.IsDestroyed || !animator.IKPass) return false;
        var pose = animator.GetIKGoal(goal);
        if (pose.PositionWeight <= 0f) return false;
        var toGoal = pose.Position - position;
        if (toGoal.LengthSquared() < 1e-6f) return false;
        var hanging = Vector3.Transform(-Vector3.UnitY, rotation);
        var turn = FromTo(hanging, Vector3.Normalize(toGoal));
        rotation = Quaternion.Normalize(Quaternion.Concatenate(rotation, Quaternion.Slerp(Quaternion.Identity, turn, pose.PositionWeight)));
        return true;
    }

    /// <summary>The shortest rotation taking unit vector <paramref name="from"/> onto unit vector <paramref name="to"/>.</summary>
    private static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        var dot = Math.Clamp(Vector3.Dot(from, to), -1f, 1f);
        var axis = Vector3.Cross(from, to);
        if (axis.LengthSquared() < 1e-8f)
        {
            if (dot > 0f) return Quaternion.Identity;
            // Opposite: any axis square to the arm will do.
            axis = MathF.Abs(from.X) < 0.9f ? Vector3.Cross(from, Vector3.UnitX) : Vector3.Cross(from, Vector3.UnitZ);
        }

        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(dot));
    }
}
