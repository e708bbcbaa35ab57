using Busway.Platform.Scene;

namespace Busway.Game.SceneUtilities;

/// <summary>Moves its object to its target's world position after every frame's updates; its rotation is never changed.</summary>
public sealed class FollowPositionOnly : Behaviour
{
    public Transform? target;

    protected override void LateUpdate()
    {
        if (target is null || target.SceneObject.IsDestroyed) return;
        Transform.Position = target.Position;
    }
}
