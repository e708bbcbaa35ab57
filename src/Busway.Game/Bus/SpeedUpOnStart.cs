using System.Globalization;
using System.Numerics;
using Busway.Game.Core;
using Busway.Game.Frontend;
using Busway.Platform.Audio;
using Busway.Platform.Physics;
using Busway.Platform.Scene;
using Busway.Platform.Time;

namespace Busway.Game.Bus;

/// <summary>
/// The brake failure itself: the bus pushed to 72 km/h, the pedals taken away, the bus slowed to rest over 30 s by
/// the system whatever the driver does, then a cheering crowd and <see cref="onEndTask"/>.
/// </summary>
public sealed class SpeedUpOnStart : Behaviour
{
    /// <summary>The push of the opening, m/s along the bus's forward direction (72 km/h).</summary>
    public const float PushSpeed = 20f;

    /// <summary>Seconds the system takes to bring the bus to rest.</summary>
    public const float SlowDownSeconds = 30f;

    /// <summary>Seconds of game time between the stop and the celebration's fade.</summary>
    public const float BeforeCelebration = 2f;

    /// <summary>Seconds of game time the celebration lasts.</summary>
    public const float CelebrationSeconds = 6f;

    public Transform? busPosAfterStop;
    public SceneObject? peaple;
    public SceneObject? aniCam;
    public AudioClip? crowdCelebration;
    public GamePlayController? controller;
    public SceneEvent onEndTask = new();
    public RigidBody? playbody;

    /// <summary>Where the event stands, for the autopilot and the tests.</summary>
    public BrakeFailurePhase Phase { get; private set; } = BrakeFailurePhase.Opening;

    private bool controlsTaken;

    private GameplayUI? UI => controller?.gameplayUI;

    // A level that failed meanwhile (its time ran out) keeps its failure panel: the event stops there.
    private bool LevelEnded => controller is { levelfailed: true } || controller?.currentLevelHandler is { failed: true };

    /// <summary>Pushes the bus forward at <see cref="PushSpeed"/> and swaps the pedals for the brake-failure warning.</summary>
    public void SpeedUp()
    {
        FindBus();
        if (playbody is not null) playbody.Velocity = playbody.Transform.Forward * PushSpeed;
        ShowFailureControls();
    }

    /// <summary>Play begins with the brakes gone: the pedals hidden and the system slowing the bus to rest.</summary>
    public void ShowBrakeFailUI()
    {
        FindBus();
        Log.Debug("nameeeeeeeee" + (playbody?.SceneObject.Name ?? ""));
        ShowFailureControls();
        if (Phase == BrakeFailurePhase.Opening)
        {
            Phase = BrakeFailurePhase.SlowingDown;
            StartRoutine(SlowDownOverTime(SlowDownSeconds));
        }

        Log.Debug("callleddddddd_ShowBrakeFailUI()");
    }

    /// <summary>For a level whose scene starts the failure from the engine button instead of the objective screen.</summary>
    public void AddListener() => UI?.engineStartBtn?.OnClick.AddListener(ShowBrakeFailUI);

    /// <summary>
    /// Brings the bus to rest over <paramref name="duration"/> seconds of game time: its speed is overwritten every
    /// frame, so it falls linearly from the speed at the start whatever the pedals do. The speed is laid along the
    /// bus's heading, so a bus left alone keeps its line and a steered one follows its wheels instead of sliding
    /// sideways into a spin. Then the celebration.
    /// </summary>
    public IEnumerator<object?> SlowDownOverTime(float duration)
    {
        var start = playbody?.Velocity ?? Vector3.Zero;
        var startSpeed = new Vector3(start.X, 0, start.Z).Length();
        var backwards = playbody is not null && Vector3.Dot(start, playbody.Transform.Forward) < 0;
        var elapsed = 0f;
        while (elapsed < duration)
        {
            if (LevelEnded) yield break;
            if (playbody is not null) playbody.Velocity = Along(playbody, startSpeed * (1 - Math.Clamp(elapsed / duration, 0, 1)), backwards);
            elapsed += Time.DeltaTime;
            yield return null;
        }

        if (playbody is not null) playbody.Velocity = Vector3.Zero;
        StartRoutine(StartAniAfterStopBus());
    }

    // The speed along the bus's heading on the ground, keeping whatever the suspension does up and down.
    private static Vector3 Along(RigidBody body, float speed, bool backwards)
    {
        var forward = body.Transform.Forward;
        forward.Y = 0;
        if (forward.LengthSquared() < 1e-6f) return body.Velocity;
        forward = Vector3.Normalize(forward) * (backwards ? -1 : 1);
        return (forward * speed) + new Vector3(0, body.Velocity.Y, 0);
    }

    /// <summary>The bus at rest: a fade to the celebration spot, the cheering crowd, then the event's end.</summary>
    public IEnumerator<object?> StartAniAfterStopBus()
    {
        Phase = BrakeFailurePhase.Celebrating;
        yield return Wait.Game(BeforeCelebration);
        if (LevelEnded) yield break;
        if (ScreenFader.Instance is { } fader) fader.FadeInOut(1, 0.2f, ShowCelebration, null);
        else ShowCelebration();
        yield return Wait.Game(CelebrationSeconds);
        SoundManager.Instance?.PlayLoopClip(false, null);
        if (LevelEnded) yield break;
        Finish();
        onEndTask.Invoke();
    }

    protected override void Start() => FindBus();

    // Leaving the level (it ended, or the scene is going) gives the pedals back.
    protected override void OnDisable() => RestoreControls();

    private void ShowCelebration()
    {
        if (playbody is not null && busPosAfterStop is not null)
        {
            playbody.Transform.SetPositionAndRotation(busPosAfterStop.Position, busPosAfterStop.Rotation);
            playbody.Velocity = Vector3.Zero;
            playbody.AngularVelocity = Vector3.Zero;
        }

        aniCam?.SetActive(true);
        peaple?.SetActive(true);
        var sound = SoundManager.Instance;
        sound?.PlayLoopClip(false, null);
        sound?.PlayGameBg(false);
        sound?.PlayLoopClip(true, crowdCelebration);
        controller?.rccCam?.SceneObject.SetActive(false);
        playbody?.GetComponent<BusPassengersHandler>()?.BusPassengersParent?.SceneObject.SetActive(false);
        // A cut scene: the controls step aside until it is over.
        UI?.hud?.SetActive(false);
    }

    // The level goes on after the event: its own cameras off, the follow camera, the music and the pedals back.
    private void Finish()
    {
        Phase = BrakeFailurePhase.Over;
        aniCam?.SetActive(false);
        controller?.rccCam?.SceneObject.SetActive(true);
        UI?.hud?.SetActive(true);
        SoundManager.Instance?.PlayGameBg(true);
        RestoreControls();
        controller?.currentPlayerRcc?.StartEngine();
    }

    private void ShowFailureControls()
    {
        if (UI is not { } ui) return;
        controlsTaken = true;
        ui.racebtn?.SetActive(false);
        ui.breakBtn?.SetActive(false);
        ui.breakFailIndicatorsObj?.SetActive(true);
    }

    private void RestoreControls()
    {
        if (!controlsTaken || UI is not { } ui) return;
        controlsTaken = false;
        ui.racebtn?.SetActive(true);
        ui.breakBtn?.SetActive(true);
        ui.breakFailIndicatorsObj?.SetActive(false);
    }

    private void FindBus()
    {
        controller ??= GetComponentInParent<LevelHandler>(includeInactive: true)?.gamePlayController;
        playbody ??= controller?.currentBusPasseangerHndler?.mybody ?? controller?.Player?.GetComponent<RigidBody>();
    }
}
