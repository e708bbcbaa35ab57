using Busway.Platform.Animation;
using Busway.Platform.Scene;

namespace Busway.Game.SceneUtilities;

/// <summary>
/// Puts the bus driver's hands on the steering wheel: in each inverse-kinematics pass of the animator on its
/// object, each hand with a target reaches for the target's world pose with <see cref="ikWeight"/>. A hand
/// without a target, the feet and the body follow the animation alone. The animator needs its IK pass on.
/// </summary>
public sealed class Driver : Behaviour
{
    public Transform? leftHandTarget;

    public Transform? rightHandTarget;

    /// <summary>How much the targets override the animation, 0 to 1.</summary>
    public float ikWeight = 1f;

    /// <summary>Taken from this object when first started.</summary>
    public Animator? animator;

    protected override void Start() => animator = GetComponent<Animator>();

    protected override void OnAnimatorIK(int layerIndex)
    {
        if (animator is null) return;
        Reach(IKGoal.LeftHand, leftHandTarget);
        Reach(IKGoal.RightHand, rightHandTarget);
    }

    private void Reach(IKGoal goal, Transform? target)
    {
        if (target is null) return;
        animator!.SetIKPositionWeight(goal, ikWeight);
        animator.SetIKRotationWeight(goal, ikWeight);
        animator.SetIKPosition(goal, target.Position);
        animator.SetIKRotation(goal, target.Rotation);
    }
}
