/*
 * Checks that FollowPositionOnly copies its target's world position each frame while keeping its
 * own rotation, and that it stays put without a target. The target sits on a turned parent that a
 * Mover shifts in Update, so a follower that ran too early would lag by one frame.
 */
using System.Numerics;
using Busway.Game.SceneUtilities;
using Busway.Platform.Scene;

namespace Busway.Game.Tests.SceneUtilities;

public sealed class FollowPositionOnlyTests : GameTest
{
    [Fact]
    public void The_follower_takes_the_targets_world_position_after_updates_and_keeps_its_own_rotation()
    {
        var parent = Host.CreateObject("Bus");
        parent.Transform.Position = new Vector3(10, 0, 10);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        var target = new SceneObject("Seat", parent);
        target.Transform.LocalPosition = new Vector3(0, 2, 3);
        var mover = parent.AddComponent<Mover>();

        var follower = Add<FollowPositionOnly>("Follower", f => f.target = target.Transform);
        var rotation = Transform.FromEuler(new Vector3(0, 15, 0));
        follower.Transform.Rotation = rotation;

        Host.Step();
        // The target moved in this frame's Update; the follower is already there after it.
        Assert.Equal(target.Transform.Position, follower.Transform.Position);
        // Turned 90 degrees about Y, the seat's offset (0, 2, 3) becomes (3, 2, 0), which puts it
        // at (13, 2, 10) before the Mover adds to Z. The tolerance absorbs the rounding of that
        // rotation.
        Assert.Equal(new Vector3(13, 2, 10 + mover.Moved), follower.Transform.Position, new Tolerance());
        Assert.Equal(rotation, follower.Transform.Rotation);

        Host.RunFor(1);
        Assert.Equal(target.Transform.Position, follower.Transform.Position);
        Assert.Equal(rotation, follower.Transform.Rotation);
    }

    [Fact]
    public void Without_a_target_the_follower_stays_put()
    {
        var follower = Add<FollowPositionOnly>("Follower");
        follower.Transform.Position = new Vector3(1, 2, 3);
        Host.RunFor(0.5);
        Assert.Equal(new Vector3(1, 2, 3), follower.Transform.Position);
    }

    private sealed class Mover : Behaviour
    {
        /// <summary>
        /// Distance added so far, so the test need not assume how many updates one step runs.
        /// </summary>
        public float Moved { get; private set; }

        protected override void Update()
        {
            Transform.Position += new Vector3(0, 0, 1);
            Moved += 1;
        }
    }

    private sealed class Tolerance : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;

        /// <summary>
        /// Vectors that count as equal must share a hash code, and a constant guarantees that for a
        /// tolerance.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
