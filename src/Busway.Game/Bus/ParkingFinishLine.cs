using Busway.Game.Core;
using Busway.Game.Frontend;
using Busway.Platform.Audio;
using Busway.Platform.Physics;
using Busway.Platform.Rendering;
using Busway.Platform.Scene;
using Busway.Platform.Time;
using Busway.Platform.Vehicle;

namespace Busway.Game.Bus;

/// <summary>
/// The marked bay of a parking level. The first time the player's bus reaches its volume the bus freezes where it
/// stands, the clock stops and, behind a fade, the bay's celebration plays (particles, its own camera, a sound)
/// for <see cref="aniCompleteTime"/> seconds before the task is reported done. How well the bus must be placed
/// is up to the volume the scene gives the bay.
/// </summary>
public sealed class ParkingFinishLine : Behaviour
{
    public SceneObject? aniCam;
    public SceneObject? particleEffects;
    public SceneObject? arrowSign;
    public SceneEvent ontaskComplete = new();
    public float aniCompleteTime = 6;
    public AudioClip? celecbrationAudio;
    public SceneObject? triggeredBus;
    public bool triggered;
    public Camera? BusRccCam;
    public GamePlayController? gamePlayController;

    protected override void OnEnable()
    {
        triggered = false;
        if (GetComponent<BoxCollider>() is { } box) box.Enabled = true;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var root = other.Transform.Root.SceneObject;
        if (root.Tag != "Player" || triggered) return;
        var passengers = other.GetComponentInParent<BusPassengersHandler>();
        if (passengers is null) return;

        triggered = true;
        Log.Debug("calledddd_ParkingFinishLine");
        if (GetComponent<BoxCollider>() is { } box) box.Enabled = false;

        gamePlayController = passengers.controller;
        if (gamePlayController is not null)
        {
            if (gamePlayController.timerHandler is { } timer) timer.TimerPaused = true;
            gamePlayController.gameplayUI.hud?.SetActive(false);
        }

        triggeredBus = root;
        if (passengers.mybody is { } body) body.IsKinematic = true;
        StartRoutine(Celebration());
    }

    private IEnumerator<object?> Celebration()
    {
        void BehindTheFade()
        {
            BusRccCam = Host.Services.Get<VehicleCameras>().Active;
            particleEffects?.SetActive(true);
            arrowSign?.SetActive(false);
            aniCam?.SetActive(true);
            if (BusRccCam is not null) BusRccCam.Enabled = false;
            var sound = SoundManager.Instance;
            sound?.PlayGameBg(false);
            sound?.PlayDelayOneShotClip(celecbrationAudio, 0.1f);
        }

        if (ScreenFader.Instance is { } fader) fader.FadeInOut(1, 0.2f, BehindTheFade, null);
        else BehindTheFade();
        yield return Wait.Game(aniCompleteTime);
        ontaskComplete.Invoke();
    }
}
