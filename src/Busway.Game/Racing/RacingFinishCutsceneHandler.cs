using Busway.Game.Core;
using Busway.Game.Frontend;
using Busway.Platform.Animation;
using Busway.Platform.Rendering;
using Busway.Platform.Scene;
using Busway.Platform.Time;

namespace Busway.Game.Racing;

/// <summary>
/// The race finish cut-scene: the player's driver lifts the trophy while one or two opponents' drivers cheer, seen
/// by its own camera after a short black fade; the level's result waits <see cref="cutSceneTime"/> for it.
/// </summary>
public sealed class RacingFinishCutsceneHandler : Behaviour
{
    /// <summary>Real seconds between the start of the fade and the camera coming on.</summary>
    public const float CameraDelay = 0.2f;

    public Animator? playerDriveAnimator;
    public Animator? aiOneAni;
    public Animator? aiTwoAni;
    public Camera? aniCam;
    public float cutSceneTime = 5f;
    public int AiCount;
    public SceneEvent onStartEvent = new();
    public SceneEvent onEndEvent = new();

    private GamePlayController? controller;

    protected override void Awake() => controller = Host.Services.Find<GamePlayController>();

    protected override void Start()
    {
        playerDriveAnimator?.Play("Trophy");
        if (aiOneAni is not null)
        {
            aiOneAni.SceneObject.SetActive(true);
            aiOneAni.Play("Cheering");
        }

        if (aiTwoAni is not null)
        {
            aiTwoAni.SceneObject.SetActive(AiCount > 1);
            if (AiCount > 1) aiTwoAni.Play("Cheering");
        }

        ScreenFader.Instance?.FadeOutWithStay(0.5f, 0.5f, null, true);
        StartRoutine(Play());
    }

    private IEnumerator<object?> Play()
    {
        yield return RealWait(CameraDelay);
        onStartEvent.Invoke();
        aniCam?.SceneObject.SetActive(true);
        yield return RealWait(cutSceneTime);
        onEndEvent.Invoke();
    }

    // It stands still while the window is away, as the controller holds the game.
    private object RealWait(double seconds) => controller is { } c ? c.RealWaitHeldByFocus(seconds) : Wait.Real(seconds);
}
