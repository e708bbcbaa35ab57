using Busway.Game.Core;
using Busway.Game.Frontend;
using Busway.Platform.Animation;
using Busway.Platform.Audio;
using Busway.Platform.Rendering;
using Busway.Platform.Scene;

namespace Busway.Game.Bus;

/// <summary>
/// The brake-failure level's opening scene: the bus is pushed to speed and filmed from a camera riding with it
/// while its passengers cry; after <see cref="timeToEnd"/> seconds the objective screen's start button is wired to
/// begin play with the brake failure.
/// </summary>
public sealed class BreakFailAniHandler : Behaviour
{
    /// <summary>The state seated passengers show while the bus runs away.</summary>
    public const string CryingState = "Crying";

    /// <summary>The least distance between two riders shown in the opening, seat to seat (metres): a rider's width with its arms.</summary>
    public const float RiderSpacing = 0.8f;

    public Camera? aniCam;
    public SpeedUpOnStart? speedUp;
    public float timeToEnd = 5;
    public AudioClip? cringClip;
    public SceneObject? playerBus;
    public BusPassengersHandler? busPassengersHandler;

    /// <summary>The opening is over and the start button waits for the player.</summary>
    public bool OpeningDone { get; private set; }

    private GamePlayController? Controller => GetComponentInParent<LevelHandler>(includeInactive: true)?.gamePlayController;

    /// <summary>Plays <paramref name="state"/> on a character: its animator when it has that state, else its state holder.</summary>
    public static void PlayState(SceneObject character, string state)
    {
        ArgumentNullException.ThrowIfNull(character);
        if (character.GetComponentInChildren<Animator>(includeInactive: true) is { } animator && animator.HasState(state)) animator.Play(state);
        else character.GetComponentInChildren<AnimationStateHolder>(includeInactive: true)?.Play(state);
    }

    protected override void Start()
    {
        speedUp?.SpeedUp();
        var gc = Controller;
        playerBus = gc?.Player;
        busPassengersHandler = playerBus?.GetComponent<BusPassengersHandler>();
        // The camera rides with the bus, where the scene put it relative to the bus.
        if (aniCam is not null && playerBus is not null) aniCam.Transform.SetParent(playerBus.Transform, worldPositionStays: false);

        if (busPassengersHandler?.BusPassengersParent is { } seats)
        {
            // Side by side seats are closer than a rider's shoulders are wide, so a full bus would show arms
            // through arms: a rider sits only where no one shown is nearer than a rider's width.
            var shown = new List<System.Numerics.Vector3>();
            foreach (var seat in seats.Children)
            {
                var passenger = seat.SceneObject;
                // Switched off so the rider's own states do not replace the crying.
                if (passenger.GetComponent<Passenger>() is { } rider) rider.Enabled = false;
                PlayState(passenger, CryingState);
                var at = seat.LocalPosition;
                if (shown.Exists(p => System.Numerics.Vector3.Distance(p, at) < RiderSpacing)) continue;
                shown.Add(at);
                passenger.SetActive(true);
            }
        }

        aniCam?.SceneObject.SetActive(true);
        gc?.rccCam?.SceneObject.SetActive(false);
        SoundManager.Instance?.PlayLoopClip(true, cringClip);
        Schedule(timeToEnd, End);
    }

    /// <summary>Back to the follow camera; the objective screen's start button now begins play with the brake failure.</summary>
    public void End()
    {
        var gc = Controller;
        aniCam?.SceneObject.SetActive(false);
        gc?.rccCam?.SceneObject.SetActive(true);
        OpeningDone = true;
        if (gc is null) return;
        var ui = gc.gameplayUI;
        if (ui.objScreenStartBtn is { } start)
        {
            start.OnClick.RemoveAllListeners();
            start.OnClick.AddListener(() =>
            {
                SoundManager.Instance?.PlayOneShotClip(gc.btnClick);
                ui.engineStartBtn?.SceneObject.SetActive(false);
                ui.startObjectiveScreen?.SetActive(false);
                ui.hud?.SetActive(true);
                Host.Time.TimeScale = 1;
                gc.currentLevelHandler?.StartGameplay();
                speedUp?.ShowBrakeFailUI();
            });
        }

        // The bus is still running away: the world holds still while the player reads what to do.
        Host.Time.TimeScale = 0;
        ui.startObjectiveScreen?.SetActive(true);
    }
}
