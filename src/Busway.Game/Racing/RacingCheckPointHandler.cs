/*
 * Turns a trigger volume into a one-time event: the first accepted collider sets Triggered, then
 * the sound plays and the listeners run.
 */
using Busway.Game.Bus;
using Busway.Game.Frontend;
using Busway.Platform.Audio;
using Busway.Platform.Physics;
using Busway.Platform.Scene;

namespace Busway.Game.Racing;

/// <summary>A race checkpoint: counts once, when the player's bus first drives through its volume.</summary>
public sealed class RacingCheckPointHandler : Behaviour
{
    public AudioClip? checkpointClip;
    public SceneEvent onCheckPointEvent = new();
    public bool Triggered;

    protected override void OnTriggerEnter(Collider other)
    {
        if (Triggered || other.Transform.Root.SceneObject.Tag != "Player") return;
        if (other.GetComponentInParent<BusPassengersHandler>() is null) return;
        // Set before the listeners run, so another collider of the same bus is turned away.
        Triggered = true;
        SoundManager.Instance?.PlayOneShotClip(checkpointClip);
        onCheckPointEvent.Invoke();
    }
}
