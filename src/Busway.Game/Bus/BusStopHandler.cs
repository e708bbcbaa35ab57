using System.Collections;
using Busway.Game.Core;
using Busway.Game.Frontend;
using Busway.Game.Monetization;
using Busway.Platform.Audio;
using Busway.Platform.Physics;
using Busway.Platform.Rendering;
using Busway.Platform.Scene;
using Busway.Platform.Time;
using Busway.Platform.Vehicle;

namespace Busway.Game.Bus;

/// <summary>
/// A bus stop beside the road. When the player's bus drives into it the stop takes the bus, and under its own
/// camera the people waiting walk in through the door and take their seats (a pick-up stop), or the riders walk
/// out to the pavement (a destination stop); then it gives the bus back and reports the task as done.
/// </summary>
public sealed class BusStopHandler : Behaviour
{
    /// <summary>Game seconds from the drive-start line to the in-between line.</summary>
    public const double InbtnDriveSeconds = 7;

    public BusStopType busStopType;
    public Transform? StopPassengerParent;
    public Camera? StopCam;
    public SceneObject? particleObject;
    public Transform? busPosition;
    public Transform? afterTaskBusPos;
    public SceneEvent OnTriggerEnterEvent = new();
    public SceneEvent TaskCompleteEvent = new();
    public Transform[] BusDropPoints = [];
    public Passenger[] Passengers = [];
    public AudioClip? openDoor;
    public AudioClip? closeDoor;
    public AudioClip? footSteps;
    public AudioClip[] driveStartClips = [];
    public AudioClip[] inbtnDriveClip = [];
    public AudioClip[] driveEndClips = [];
    public AudioClip[] driverInstructions = [];
    public Camera? BusRccCam;
    public bool Triggered;
    public Passenger[] stopPointPassengers = [];
    public readonly Wait wait_1 = Wait.Game(1);
    public List<Transform> wayPoints = [];

    private bool started;

    /// <summary>The stop's own trigger volume; switched off when the stop fires, on again when re-armed.</summary>
    public BoxCollider? BoxCollider { get; set; }

    /// <summary>True from the moment the stop takes the bus until it hands it back.</summary>
    public bool SequenceRunning { get; private set; }

    /// <summary>Where the interstitial after a pick-up is asked for; the ad facade unless a test listens in.</summary>
    internal Action<AdPlacement, Action?> InterstitialRequest { get; set; } = Tamlo_AdsManager.ShowInterstitial;

    private static bool RestoresPeople => GameModeRules.Current is { RestoresStopPeople: true };

    protected override void Awake() => BoxCollider ??= GetComponent<BoxCollider>();

    protected override void Start()
    {
        started = true;
        if (RestoresPeople && StopPassengerParent is not null)
        {
            stopPointPassengers = [.. StopPassengerParent.SceneObject.GetComponentsInChildren<Passenger>()];
        }
    }

    protected override void OnEnable()
    {
        // A stop shown again on a later visit (an open-world route's) has its people back at their places.
        if (!started || !RestoresPeople) return;
        foreach (var p in stopPointPassengers)
        {
            p.ResetPassenger();
            p.SceneObject.SetActive(true);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (Triggered || other.Transform.Root.SceneObject.Tag != "Player") return;
        if (other.GetComponentInParent<BusPassengersHandler>() is not { } bus) return;
        SequenceRunning = true;
        StartRoutine(busStopType == BusStopType.PickUpStop ? GetIntoBus(bus) : GetOutFromBus(bus));
        Triggered = true;
        Log.Debug("calledddd");
        if (BoxCollider is not null) BoxCollider.Enabled = false;
        particleObject?.SetActive(false);
        BusRccCam = Host.Services.Get<VehicleCameras>().Active;
    }

    private IEnumerator GetIntoBus(BusPassengersHandler bus)
    {
        bus.controller?.gameplayUI.hud?.SetActive(false);
        OnTriggerEnterEvent.Invoke();
        Passengers = StopPassengerParent is null ? [] : [.. StopPassengerParent.SceneObject.GetComponentsInChildren<Passenger>()];
        var ids = new List<int>();
        Hold(bus);
        bus.ControlBus(false);
        ScreenFader.Instance?.FadeInOut(0.5f, 0.2f, () =>
        {
            PlaceAtStop(bus);
            SoundManager.Instance?.AdjustGameBG(SoundManager.DuckedGameMusicVolume);
        }, null);
        yield return wait_1;
        yield return wait_1;

        OpenUp(bus);
        SoundManager.Instance?.PlayDelayOneShotClip(Pick(driverInstructions), 0.5f);
        foreach (var p in Passengers)
        {
            ids.Add(p.passengerId);
            if (bus.busDoorPoint is { } door) wayPoints.Add(door);
            if (bus.busInnerPoint is { } inner) wayPoints.Add(inner);
            if (p.agent is not null) p.agent.Enabled = true;
            p.SetTarget([.. wayPoints]);
            if (p.rb is not null) p.rb.IsKinematic = false;
            p.SceneObject.SetActive(true);
            p.PlayAni(nameof(PassengerAni.Walking));
            yield return wait_1;
            wayPoints.Clear();
        }

        yield return Wait.Game(bus.busInWaitTime);
        bus.OpenDoor(false);
        SoundManager.Instance?.PlayOneShotClip(closeDoor);
        yield return wait_1;

        SoundManager.Instance?.PlayLoopClip(false, null);
        ScreenFader.Instance?.FadeInOut(1f, 0.5f, () =>
        {
            if (afterTaskBusPos is not null) Teleport(bus, afterTaskBusPos.Position, afterTaskBusPos.Rotation);
        }, null);
        yield return wait_1;

        foreach (var p in Passengers) p.SceneObject.SetActive(false);
        yield return Wait.Game(0.1);

        bus.UpdatePassengerList(ids);
        bus.ControlBus(false);
        bus.surfaceNavObject?.SetActive(false);
        GiveCamerasBack();
        Release(bus);
        SoundManager.Instance?.AdjustGameBG(SoundManager.GameMusicVolume);
        if (bus.controller?.currentLevelHandler is { } level) level.eventToPerformAfterAnyTask = EvenToPerformAfterTask;
        InterstitialRequest(AdPlacements.PassengersPicked, null);
        SequenceRunning = false;
        TaskCompleteEvent.Invoke();
    }

    private IEnumerator GetOutFromBus(BusPassengersHandler bus)
    {
        bus.controller?.gameplayUI.hud?.SetActive(false);
        OnTriggerEnterEvent.Invoke();
        Passengers = bus.CurrentPassengers();
        Hold(bus);
        bus.ControlBus(false);
        ScreenFader.Instance?.FadeInOut(1f, 0.5f, () =>
        {
            PlaceAtStop(bus);
            SoundManager.Instance?.AdjustGameBG(SoundManager.DuckedGameMusicVolume);
            SoundManager.Instance?.PlayOneShotClip(Pick(driveEndClips));
        }, null);
        yield return wait_1;
        yield return wait_1;

        OpenUp(bus);
        for (var i = 0; i < Passengers.Length; i++)
        {
            var p = Passengers[i];
            if (p.rb is not null) p.rb.IsKinematic = false;
            if (bus.busOutPoint is { } exit) p.Transform.Position = exit.Position;
            if (bus.busDoorPoint is { } door) wayPoints.Add(door);
            // More riders than drop points is a scene fault; the extra ones walk to the last point.
            if (BusDropPoints.Length > 0) wayPoints.Add(BusDropPoints[Math.Min(i, BusDropPoints.Length - 1)]);
            if (p.agent is not null) p.agent.Enabled = true;
            p.SceneObject.SetActive(true);
            p.SetTarget([.. wayPoints]);
            if (p.agent is not null) p.agent.BaseOffset = 0.1f;
            p.PlayAni(nameof(PassengerAni.Walking));
            yield return wait_1;
            wayPoints.Clear();
        }

        yield return Passengers.Length >= 5 ? Wait.Game(0.1) : Wait.Game(bus.busOutWaitime);
        ScreenFader.Instance?.FadeInOut(1f, 0.5f, null, null);
        yield return wait_1;

        foreach (var p in Passengers)
        {
            p.ResetPassenger();
            p.SceneObject.SetActive(false);
        }

        bus.surfaceNavObject?.SetActive(false);
        bus.ControlBus(false);
        Release(bus);
        bus.OpenDoor(false);
        GiveCamerasBack();
        bus.ResetCurrentPassengerList();
        SequenceRunning = false;
        TaskCompleteEvent.Invoke();
        bus.controller?.gameplayUI.hud?.SetActive(true);
        SoundManager.Instance?.PlayLoopClip(false, null);
    }

    /// <summary>Plays a drive-start line now and an in-between line 7 s of game time later, once the player drives on.</summary>
    public void EvenToPerformAfterTask()
    {
        var sound = SoundManager.Instance;
        if (sound is null) return;
        sound.PlayOneShotClip(Pick(driveStartClips));
        // The stop is switched off with its task by now, so the sound service keeps the time; game time, so a
        // pause holds the line back.
        sound.Schedule(InbtnDriveSeconds, PlayInbtnDriveClip);
    }

    /// <summary>The driver's in-between line; nothing once the stop's scene is gone.</summary>
    public void PlayInbtnDriveClip()
    {
        if (IsDestroyed) return;
        SoundManager.Instance?.PlayOneShotClip(Pick(inbtnDriveClip));
    }

    private static void Hold(BusPassengersHandler bus)
    {
        if (bus.mybody is not { } body) return;
        body.IsKinematic = true;
        body.Velocity = default;
        body.AngularVelocity = default;
    }

    private static void Release(BusPassengersHandler bus)
    {
        if (bus.mybody is not null) bus.mybody.IsKinematic = false;
        if (bus.busCollider is not null) bus.busCollider.Enabled = true;
    }

    // While the screen is black: the bus goes to its place in the bay and the stop's camera takes over.
    private void PlaceAtStop(BusPassengersHandler bus)
    {
        if (bus.mybody is { } body)
        {
            body.IsKinematic = false;
            body.Velocity = default;
            body.AngularVelocity = default;
        }

        if (busPosition is not null) Teleport(bus, busPosition.TransformPoint(bus.stopPointOffset), busPosition.Rotation);
        if (StopCam is not null) StopCam.Enabled = true;
        if (BusRccCam is not null) BusRccCam.Enabled = false;
    }

    // Door open and people on the move: the bus stands still, its body lets them through, the aisle is walkable.
    private void OpenUp(BusPassengersHandler bus)
    {
        if (bus.mybody is not null) bus.mybody.IsKinematic = true;
        if (bus.busCollider is not null) bus.busCollider.Enabled = false;
        bus.surfaceNavObject?.SetActive(true);
        bus.OpenDoor(true);
        SoundManager.Instance?.PlayOneShotClip(openDoor);
        SoundManager.Instance?.PlayLoopClip(true, footSteps);
    }

    private void GiveCamerasBack()
    {
        if (BusRccCam is not null) BusRccCam.Enabled = true;
        if (StopCam is not null) StopCam.Enabled = false;
    }

    private static void Teleport(BusPassengersHandler bus, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation)
    {
        bus.Transform.SetPositionAndRotation(position, rotation);
        if (bus.mybody is { } body)
        {
            body.Position = position;
            body.Rotation = rotation;
        }
    }

    private AudioClip? Pick(AudioClip[] clips) => clips.Length == 0 ? null : clips[Host.Scenes.Random.Next(clips.Length)];
}
