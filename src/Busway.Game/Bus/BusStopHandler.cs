using Busway.Platform.Physics;
using Busway.Platform.Scene;

namespace Busway.Game.Bus;

/// <summary>A bus stop task: re-armed by an open-world route reset.</summary>
public sealed class BusStopHandler : Behaviour
{
    public BoxCollider? boxCollider;
    public SceneObject? particleObject;
    public bool Triggered;
}
