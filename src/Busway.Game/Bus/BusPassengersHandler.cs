using System.Numerics;
using Busway.Game.Core;
using Busway.Platform.Animation;
using Busway.Platform.Physics;
using Busway.Platform.Scene;
using Busway.Platform.Vehicle;

namespace Busway.Game.Bus;

/// <summary>
/// The player's bus side of the passenger sequences: its seated passengers (hidden until their ids board), its
/// door animation and the hand-over of its controls, through which every staged sequence stops and releases the bus.
/// </summary>
public sealed class BusPassengersHandler : Behaviour
{
    public Transform? BusPassengersParent;

    /// <summary>Passengers riding now, shown in their seats, in boarding order.</summary>
    public OrderedDictionary<int, Passenger> CurrentlyActivePasssnager = [];

    /// <summary>Seated characters not yet shown, by passenger id.</summary>
    public Dictionary<int, Passenger> AvailablePasssnagerInBus = [];

    public Transform? busInnerPoint;
    public Transform? busOutPoint;
    public Transform? busDoorPoint;
    public BoxCollider? busCollider;
    public SceneObject? surfaceNavObject;
    public float busInWaitTime = 5;
    public float busOutWaitime = 3;
    public Vector3 stopPointOffset;
    public VehicleController? currentBusRcc;
    public RigidBody? mybody;
    public Animator? doorAni;
    public GamePlayController? controller;
    public Passenger[] passengers = [];

    /// <summary>The riding passengers, in boarding order.</summary>
    public Passenger[] CurrentPassengers() => [.. CurrentlyActivePasssnager.Values];

    /// <summary>Seats and shows, in order, each id of the list that has a free seated character; other ids are skipped.</summary>
    public void UpdatePassengerList(List<int> passengerIds)
    {
        ArgumentNullException.ThrowIfNull(passengerIds);
        foreach (var id in passengerIds)
        {
            if (!AvailablePasssnagerInBus.Remove(id, out var seated)) continue;
            if (!CurrentlyActivePasssnager.TryAdd(id, seated))
            {
                AvailablePasssnagerInBus[id] = seated;
                continue;
            }

            seated.SceneObject.SetActive(true);
        }
    }

    /// <summary>
    /// Toggles the engine through the vehicle kit (the argument does not choose the direction), then applies full
    /// brake and straight steering.
    /// </summary>
    public void ControlBus(bool engine)
    {
        var rcc = currentBusRcc ?? GetComponent<VehicleController>() ?? controller?.currentPlayerRcc;
        if (rcc is null) return;
        rcc.ToggleEngine();
        rcc.BrakeInput = 1;
        rcc.SteerInput = 0;
    }

    /// <summary>Swings the doors open ("BusDoorOpen") or shut ("BusDoorClose").</summary>
    public void OpenDoor(bool status) => doorAni?.Play(status ? "BusDoorOpen" : "BusDoorClose");

    /// <summary>Nobody rides any more: every seated character is free again.</summary>
    public void ResetCurrentPassengerList()
    {
        CurrentlyActivePasssnager = [];
        BuildAvailable();
    }

    /// <summary>Puts every seated character back in its seat pose.</summary>
    public void ResetBusPassengers()
    {
        foreach (var p in passengers) p.ResetPassenger();
    }

    protected override void Awake()
    {
        mybody ??= GetComponent<RigidBody>();
        controller ??= Host.Services.Require<GamePlayController>(this);
    }

    protected override void Start()
    {
        mybody = GetComponent<RigidBody>() ?? mybody;
        doorAni = GetComponent<Animator>() ?? doorAni;
        currentBusRcc = GetComponent<VehicleController>() ?? currentBusRcc;
        BuildAvailable();
    }

    private void BuildAvailable()
    {
        AvailablePasssnagerInBus.Clear();
        passengers = BusPassengersParent is null ? [] : [.. BusPassengersParent.SceneObject.GetComponentsInChildren<Passenger>(includeInactive: true)];
        foreach (var p in passengers)
        {
            if (CurrentlyActivePasssnager.ContainsKey(p.passengerId)) continue;
            if (!AvailablePasssnagerInBus.TryAdd(p.passengerId, p)) Log.Warning($"Two seated passengers of '{SceneObject.Name}' share the id {p.passengerId}; '{p.SceneObject.Name}' is left out.");
        }
    }
}
