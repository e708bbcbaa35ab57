/*
 * Checks that a Driver pulls the hand IK goals of an Animator toward two grip transforms, and that
 * without targets each goal stays at weight 0. NewDriver builds a tilted wheel with two child
 * grips and a body that carries both components. The tests then step the host and read the goals
 * back from the animator.
 */
using System.Numerics;
using Busway.Game.SceneUtilities;
using Busway.Platform.Animation;
using Busway.Platform.Scene;

namespace Busway.Game.Tests.SceneUtilities;

public sealed class DriverTests : GameTest
{
    private (Driver Driver, Animator Animator) NewDriver(bool withTargets, float weight = 1f)
    {
        var wheel = Host.CreateObject("Steering wheel");
        wheel.Transform.Position = new Vector3(0, 1.2f, 0.6f);
        // Tilt and height make the grips' world pose differ from their local one, so copying local
        // values would fail the comparison.
        wheel.Transform.EulerAngles = new Vector3(-30, 0, 0);
        var left = new SceneObject("Left grip", wheel);
        left.Transform.LocalPosition = new Vector3(-0.2f, 0, 0);
        var right = new SceneObject("Right grip", wheel);
        right.Transform.LocalPosition = new Vector3(0.2f, 0, 0);

        var body = Host.CreateObject("Driver");
        var animator = body.AddComponent<Animator>(a =>
        {
            a.AddState("Sit", loop: true);
            a.IKPass = true;
        });
        var driver = body.AddComponent<Driver>(d =>
        {
            d.ikWeight = weight;
            if (!withTargets) return;
            d.leftHandTarget = left.Transform;
            d.rightHandTarget = right.Transform;
        });
        return (driver, animator);
    }

    [Fact]
    public void The_hands_reach_for_the_grips_with_the_weight_and_follow_the_wheel()
    {
        var (driver, animator) = NewDriver(withTargets: true, weight: 0.75f);
        Host.Step();

        // The helper never assigns driver.animator, so this shows that the driver found the
        // component on its own object.
        Assert.Same(animator, driver.animator);
        foreach (var (goal, target) in new[] { (IKGoal.LeftHand, driver.leftHandTarget!), (IKGoal.RightHand, driver.rightHandTarget!) })
        {
            var pose = animator.GetIKGoal(goal);
            Assert.Equal(0.75f, pose.PositionWeight);
            Assert.Equal(0.75f, pose.RotationWeight);
            Assert.Equal(target.Position, pose.Position);
            Assert.Equal(target.Rotation, pose.Rotation);
        }

        // Turning the wheel moves the grip without touching the driver, so the next step has to
        // read the target again.
        driver.leftHandTarget!.Parent!.Rotate(new Vector3(0, 0, 90));
        Host.Step();
        Assert.Equal(driver.leftHandTarget.Position, animator.GetIKPosition(IKGoal.LeftHand));
        Assert.Equal(0f, animator.GetIKGoal(IKGoal.LeftFoot).PositionWeight);
        Assert.Equal(0f, animator.GetIKGoal(IKGoal.RightFoot).PositionWeight);
    }

    [Fact]
    public void Without_targets_the_hands_follow_the_animation()
    {
        var (_, animator) = NewDriver(withTargets: false);
        Host.RunFor(0.2);

        // Covers the feet as well as the hands.
        foreach (var goal in Enum.GetValues<IKGoal>())
        {
            Assert.Equal(0f, animator.GetIKGoal(goal).PositionWeight);
            Assert.Equal(0f, animator.GetIKGoal(goal).RotationWeight);
        }
    }
}
