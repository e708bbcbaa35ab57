/*
 * Runs a sight's stop as one routine in two halves, each handed to Fade as a callback.
 * OnTriggerEnter accepts the bus, disarms the trigger, remembers the camera in use and starts
 * View. View freezes the bus and hides the HUD, then ShowTheView swaps cameras, and after the wait
 * HandBack undoes the swap and raises TaskCompleteEvent. An interstitial is requested last.
 */
using System.Numerics;
using Busway.Game.Frontend;
using Busway.Game.Monetization;
using Busway.Platform.Animation;
using Busway.Platform.Physics;
using Busway.Platform.Rendering;
using Busway.Platform.Scene;
using Busway.Platform.Time;
using Busway.Platform.Vehicle;

namespace Busway.Game.Bus;

/// <summary>
/// A sight on the route: when the player's bus first reaches it the bus is set at <see cref="busPosition"/> with
/// its engine off, the view camera plays its "CompleteView" shot for <see cref="aniEndTime"/> seconds, and behind a
/// second fade the bus is handed back and the task reported done. It fires once per scene.
/// </summary>
public sealed class SiteViewTrigger : Behaviour
{
    public Camera? siteViewCamera;
    public SceneObject? particleObject;
    public Transform? busPosition;
    public float aniEndTime;
    public SceneEvent TaskCompleteEvent = new();
    public Camera? BusRccCam;
    public bool Triggered;

    /// <summary>True from the moment the sight fires until the bus is handed back.</summary>
    public bool IsViewing { get; private set; }

    protected override void OnTriggerEnter(Collider other)
    {
        var root = other.Transform.Root.SceneObject;
        // Several colliders of one bus can enter; Triggered, set before the routine starts, lets
        // only the first through.
        if (root.Tag != "Player" || Triggered) return;
        var passengers = other.GetComponentInParent<BusPassengersHandler>();
        if (passengers is null) return;

        Triggered = true;
        IsViewing = true;
        Log.Debug("calledddd__SiteViewTrigger");
        if (GetComponent<BoxCollider>() is { } box) box.Enabled = false;
        if (GetComponent<MeshRenderer>() is { } look) look.Enabled = false;
        if (Transform.ChildCount > 0) Transform.GetChild(0).SceneObject.SetActive(false);
        particleObject?.SetActive(false);
        // Taken before ShowTheView disables it, so HandBack can enable the same camera again.
        BusRccCam = Host.Services.Get<VehicleCameras>().Active;
        StartRoutine(View(passengers));
    }

    private IEnumerator<object?> View(BusPassengersHandler bus)
    {
        var body = bus.mybody;
        if (body is not null)
        {
            // Kinematic holds the bus where it is until ShowTheView runs and moves it.
            body.IsKinematic = true;
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }

        var hud = bus.controller?.gameplayUI.hud;
        hud?.SetActive(false);
        // ControlBus toggles the engine and ignores its argument, so this call and the one in
        // HandBack must stay a pair: a running engine goes off here and on there. It also sets
        // full brake and straight steering.
        bus.ControlBus(false);

        void ShowTheView()
        {
            if (body is not null)
            {
                body.IsKinematic = false;
                body.Velocity = Vector3.Zero;
                body.AngularVelocity = Vector3.Zero;
            }

            if (busPosition is not null)
            {
                bus.Transform.SetPositionAndRotation(busPosition.Position, busPosition.Rotation);
                if (body is not null)
                {
                    // The pose goes to the body as well as the transform, so physics and scene
                    // agree on where the bus stands.
                    body.Position = busPosition.Position;
                    body.Rotation = busPosition.Rotation;
                }
            }

            if (siteViewCamera is not null)
            {
                siteViewCamera.SceneObject.SetActive(true);
                siteViewCamera.Enabled = true;
                // SightCameraPath glides its camera only while its State plays, by default this
                // same name.
                siteViewCamera.GetComponent<Animator>()?.Play("CompleteView");
            }

            if (BusRccCam is not null) BusRccCam.Enabled = false;
        }

        Fade(ShowTheView);
        yield return Wait.Game(aniEndTime);

        void HandBack()
        {
            if (body is not null) body.IsKinematic = false;
            bus.ControlBus(false);
            if (siteViewCamera is not null) siteViewCamera.Enabled = false;
            if (BusRccCam is not null) BusRccCam.Enabled = true;
            // Cleared before the event, so its listeners already see the viewing as over; the HUD
            // returns after they have run.
            IsViewing = false;
            TaskCompleteEvent.Invoke();
            hud?.SetActive(true);
        }

        Fade(HandBack);
        yield return Wait.Game(0.2);
        Tamlo_AdsManager.ShowInterstitial(AdPlacements.SiteViewed, null);
    }

    private static void Fade(Action behindTheFade)
    {
        // With no fader the action runs at once, so the bus is still moved and handed back.
        if (ScreenFader.Instance is { } fader) fader.FadeInOut(1, 0.2f, behindTheFade, null);
        else behindTheFade();
    }
}
