using Busway.Platform.Physics;
using Busway.Platform.Scene;

namespace Busway.Game.Racing;

/// <summary>On the finish gate: an opponent whose bus drives through its volume has finished the race.</summary>
public sealed class OpponentFinishLine : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GetComponentInParent<AIBusController>() is { } opponent) opponent.CrossFinishLine();
    }
}
