using Busway.Game.Bus;
using Busway.Platform.Physics;
using Busway.Platform.Scene;

namespace Busway.Game.Core;

/// <summary>A finish line: fires its event once when the player's bus reaches it, and stops the bus there.</summary>
public sealed class FinishPoint : Behaviour
{
    public SceneObject? FinishPointObj;
    public bool Triggered;
    public SceneEvent FinishPointEvent = new();

    protected override void OnTriggerEnter(Collider other)
    {
        var root = other.Transform.Root.SceneObject;
        if (root.Tag != "Player" || Triggered) return;
        var passengers = other.GetComponentInParent<BusPassengersHandler>();
        if (passengers is null) return;

        Triggered = true;
        Log.Debug("calledddd_FinishPoint");
        if (GetComponent<BoxCollider>() is { } box) box.Enabled = false;
        FinishPointObj?.SetActive(false);
        FinishPointEvent.Invoke();
        if (passengers.mybody is { } body) body.IsKinematic = true;
    }
}
