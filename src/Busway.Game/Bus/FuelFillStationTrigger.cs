using System.Numerics;
using Busway.Game.Core;
using Busway.Game.Frontend;
using Busway.Game.Monetization;
using Busway.Platform.Animation;
using Busway.Platform.Audio;
using Busway.Platform.Physics;
using Busway.Platform.Rendering;
using Busway.Platform.Scene;
using Busway.Platform.Time;
using Busway.Platform.Vehicle;

namespace Busway.Game.Bus;

/// <summary>
/// A fuel station on the route: the player's bus driving in is stopped and offered a refill for coins or a video;
/// either plays the refuelling scene (the attendant brings the pipe to the filler, the bar fills to the sound of
/// the pump) and ends with a full tank, a running engine and the level's next task.
/// </summary>
public sealed class FuelFillStationTrigger : Behaviour
{
    /// <summary>Seconds the filling bar takes to fill.</summary>
    public const float FillSeconds = 5;

    /// <summary>Seconds the attendant takes to walk from the pump to the filler; he is there before the pipe goes in.</summary>
    public const float AttendantWalkSeconds = 1.1f;

    public SceneObject? FinishPointObj;
    public Camera? stationCam;
    public Transform? busPosition;
    public SceneObject? stationChtr;
    public Animator? ChtrAni;
    public AudioClip? fuelFilling;
    public bool Triggered;
    public SceneEvent TaskCompleteEvent = new();
    public Camera? BusRccCam;
    public FuelRefillHandler? playerObject;
    public bool isFillByCoins;
    public Wait wait_1 = Wait.Game(1);
    public Wait wait_O_2 = Wait.Game(0.2);

    /// <summary>Where the attendant waits by the pump before walking to the bus; hidden with the attendant.</summary>
    public Transform? AttendantStart;

    private BoxCollider? boxCollider;
    private GamePlayController? controller;

    /// <summary>True from the bus driving in until the refuelling scene has handed the bus back.</summary>
    public bool IsBusy { get; private set; }

    /// <summary>The refuelling scene is under way (a way to pay has been chosen).</summary>
    public bool IsRefilling { get; private set; }

    private GamePlayController? Controller => playerObject?.gameController ?? controller;

    private FuelHandler? Fuel => Controller?.fuelHandler;

    protected override void Awake()
    {
        boxCollider ??= GetComponent<BoxCollider>();
        controller = Host.Services.Require<GamePlayController>(this);
    }

    protected override void OnEnable()
    {
        Triggered = false;
        boxCollider ??= GetComponent<BoxCollider>();
        if (boxCollider is not null) boxCollider.Enabled = true;
        FinishPointObj?.SetActive(true);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (Triggered || other.Transform.Root.SceneObject.Tag != "Player") return;
        var bus = other.GetComponentInParent<FuelRefillHandler>();
        if (bus is null) return;

        Triggered = true;
        IsBusy = true;
        Log.Debug("calledddd_FinishPoint");
        if (boxCollider is not null) boxCollider.Enabled = false;
        FinishPointObj?.SetActive(false);
        BusRccCam = Host.Services.Get<VehicleCameras>().Active ?? Controller?.rccCam?.Camera;
        playerObject = bus;
        if (bus.mybody is { } body) body.IsKinematic = true;

        var controller = Controller;
        // The periodic fuel update would hide the choice panel while the tank holds a fifth or more; it resumes
        // when the bus is handed back. The level's clock runs on, so a player who cannot pay is not stuck here.
        Fuel?.PauseFuelConsume();
        if (Fuel is { } fuel)
        {
            fuel.fuelFillingPanel?.SetActive(true);
            fuel.lowFuelIndicator?.SetActive(false);
            fuel.lowFuelVideoAdBtn?.SceneObject.SetActive(false);
            if (fuel.coinsBtn is { } coins)
            {
                coins.OnClick.RemoveAllListeners();
                coins.OnClick.AddListener(FillByCoins);
            }

            if (fuel.videoBtn is { } video)
            {
                video.OnClick.RemoveAllListeners();
                video.OnClick.AddListener(FillByVideo);
            }
        }

        controller?.gameplayUI.hud?.SetActive(false);
    }

    /// <summary>The coins button at the station: 100 coins, taken as the refuelling starts.</summary>
    public void FillByCoins()
    {
        if (IsRefilling) return;
        if (Fuel is not { } fuel || !fuel.TryPay())
        {
            Fuel?.ShowNotEnoughCoin();
            return;
        }

        isFillByCoins = true;
        StartFill();
    }

    /// <summary>The video button at the station; only the video's reward starts the refuelling.</summary>
    public void FillByVideo()
    {
        if (IsRefilling) return;
        Tamlo_AdsManager.ShowRewardedVideo(AdPlacements.StationFuelVideo, StartFill);
    }

    public void StartFill()
    {
        if (IsRefilling || playerObject is null) return;
        IsRefilling = true;
        // The way to pay is taken: no press on the panel may pay or start anything again.
        Fuel?.CloseFillingPanel();
        StartRoutine(StartRefill());
    }

    private IEnumerator<object?> StartRefill()
    {
        var bus = playerObject!;
        var fuel = Fuel;
        var sound = SoundManager.Instance;
        sound?.AdjustGameBG(SoundManager.DuckedGameMusicVolume);
        fuel?.fuelFillingPanel?.SetActive(false);
        if (bus.mybody is { } body) body.IsKinematic = true;
        bus.ControlBus(false);

        void BehindTheFirstFade()
        {
            if (bus.mybody is { } b)
            {
                b.IsKinematic = false;
                b.Velocity = Vector3.Zero;
                b.AngularVelocity = Vector3.Zero;
            }

            if (busPosition is not null) PlaceBus(bus, busPosition.Position + new Vector3(0, 0.01f, 0), busPosition.Rotation);
            stationCam?.SceneObject.SetActive(true);
            BusRccCam?.SceneObject.SetActive(false);
            if (stationChtr is not null && bus.ChtrPosAtStation is { } at)
            {
                stationChtr.Transform.SetPositionAndRotation(at.Position, at.Rotation);
                stationChtr.SetActive(true);
                StartRoutine(WalkToFiller(stationChtr.Transform, at.Position, at.Rotation));
            }

            fuel?.fillStationFillerobj?.SetActive(true);
            Controller?.gameplayUI.hud?.SetActive(false);
        }

        if (ScreenFader.Instance is { } fader) fader.FadeInOut(1, 0.2f, BehindTheFirstFade, null);
        else BehindTheFirstFade();
        yield return wait_1;
        yield return wait_1;

        ChtrAni?.Play("PipeIn");
        yield return wait_O_2;

        sound?.PlayLoopClip(true, fuelFilling);
        fuel?.FillAtStation(FillSeconds);
        yield return Wait.Game(6);

        ChtrAni?.Play("PipeOut");
        sound?.PlayLoopClip(false, fuelFilling);
        yield return wait_1;

        void BehindTheLastFade()
        {
            stationChtr?.SetActive(false);
            fuel?.fillStationFillerobj?.SetActive(false);
            bus.ControlBus(false);
            stationCam?.SceneObject.SetActive(false);
            BusRccCam?.SceneObject.SetActive(true);
            if (bus.currentBusRcc is { } rcc)
            {
                rcc.Fuel = 100;
                rcc.StartEngine();
            }

            sound?.AdjustGameBG(SoundManager.GameMusicVolume);
            IsRefilling = false;
            IsBusy = false;
            fuel?.ResumeFuelConsume();
            TaskCompleteEvent.Invoke();
        }

        if (ScreenFader.Instance is { } last) last.FadeInOut(0.5f, 0.2f, BehindTheLastFade, null);
        else BehindTheLastFade();
        if (isFillByCoins)
        {
            isFillByCoins = false;
            Tamlo_AdsManager.ShowInterstitial(AdPlacements.StationFuelBoughtWithCoins, null);
        }
    }

    // The attendant comes from the pump to the filler, then waits there for the pipe.
    private IEnumerator<object?> WalkToFiller(Transform attendant, Vector3 to, Quaternion facing)
    {
        var from = AttendantStart?.Position ?? to;
        from.Y = to.Y;
        var path = to - from;
        if (path.LengthSquared() < 0.01f) yield break;
        var heading = MathF.Atan2(path.X, path.Z);
        attendant.SetPositionAndRotation(from, Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading));
        ChtrAni?.Play("Walk");
        var walked = 0f;
        while (walked < AttendantWalkSeconds)
        {
            yield return null;
            walked += (float)Time.DeltaTime;
            attendant.Position = Vector3.Lerp(from, to, Math.Min(1, walked / AttendantWalkSeconds));
        }

        attendant.SetPositionAndRotation(to, facing);
        if (ChtrAni is { } ani && ani.IsInState("Walk")) ani.Play("Idle");
    }

    private static void PlaceBus(FuelRefillHandler bus, Vector3 position, Quaternion rotation)
    {
        bus.Transform.SetPositionAndRotation(position, rotation);
        if (bus.mybody is { } b)
        {
            b.Position = position;
            b.Rotation = rotation;
        }
    }
}
