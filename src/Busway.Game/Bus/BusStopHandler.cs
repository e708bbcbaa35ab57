using Busway.Platform.Physics;
using Busway.Platform.Scene;
using Busway.Platform.Vehicle;

namespace Busway.Game.Bus;

/// <summary>
/// A bus stop beside the road: when the player's bus has pulled in and stopped inside it, the stop fires once,
/// its marker goes and the level moves on to its next task.
/// </summary>
public sealed class BusStopHandler : Behaviour
{
    /// <summary>Below this speed (km/h) a bus inside the stop counts as stopped.</summary>
    public const float StoppedSpeed = 4f;

    public BusStopType busStopType;
    public SceneObject? particleObject;
    public SceneEvent OnTriggerEnterEvent = new();
    public SceneEvent TaskCompleteEvent = new();
    public bool Triggered;

    /// <summary>The stop's own trigger volume; switched off when the stop fires, on again when re-armed.</summary>
    public BoxCollider? BoxCollider;

    private VehicleController? busInside;

    protected override void Awake() => BoxCollider ??= GetComponent<BoxCollider>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (Triggered || other.Transform.Root.SceneObject.Tag != "Player") return;
        busInside = other.GetComponentInParent<VehicleController>();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (busInside is not null && other.GetComponentInParent<VehicleController>() == busInside) busInside = null;
    }

    protected override void Update()
    {
        if (Triggered || busInside is null || busInside.Speed > StoppedSpeed) return;
        Triggered = true;
        busInside = null;
        if (BoxCollider is not null) BoxCollider.Enabled = false;
        particleObject?.SetActive(false);
        // The clock stands still while the stop's panel is up; its start button lets it go on.
        GetComponentInParent<Core.LevelHandler>(includeInactive: true)?.PauseTimer(true);
        OnTriggerEnterEvent.Invoke();
        TaskCompleteEvent.Invoke();
    }
}
