/*
 * Holds the widget references that GamePlayController drives through its gameplayUI field and
 * HeadlessLevelRun reads from outside. References may be null, and the controller skips the
 * display step for a missing one. Visibility doubles as state: focus handling and the headless run
 * both decide from which panels are active.
 */
using Busway.Platform.Scene;
using Busway.Platform.UI;

namespace Busway.Game.Core;

/// <summary>The gameplay scene's UI references, set by the scene builder; it has no behaviour of its own.</summary>
public sealed class GameplayUI
{
    public UiButton? SkipLevelAni;
    public SceneObject? startObjectiveScreen;
    public UiText? starterMainObectiveText;
    public SceneObject[] objectivesPoints = [];
    public UiButton? objScreenStartBtn;
    public UiButton? engineStartBtn;
    /// <summary>
    /// While this is active, losing focus opens the pause menu; otherwise, with no other panel up,
    /// time is frozen until focus returns.
    /// </summary>
    public SceneObject? hud;
    public SceneObject? racebtn;
    public SceneObject? breakBtn;
    public SceneObject? breakFailIndicatorsObj;
    public SceneObject? navigationSystem;
    public SceneObject? levelNbrBar;
    public SceneObject? timerBar;
    /// <summary>
    /// Child order matters: child 0 is the first board, child 1 the count-up board that the
    /// headless run waits for.
    /// </summary>
    public SceneObject? lvlCompletePanel;
    public UiText? completeaBarTxt;
    public UiText? completePnlBarTxt;
    public UiText? lvlTimeHderTxt;
    public UiText? lvlRewardTxt;
    public UiText? lvlTimeTxt;
    public UiText? remainingtimeTxt;
    public UiText? bestTimeTxt;
    /// <summary>
    /// Counts up from a quarter of the stored balance, so 1000 starts at 250; the headless run
    /// compares this text with the balance.
    /// </summary>
    public UiText? totalCoinsTxt;
    /// <summary>
    /// Children light up from index 0, so two stars activate children 0 and 1.
    /// </summary>
    public SceneObject? starsObj;
    public SceneObject? normalLvlComBtns;
    public SceneObject? missionCombtns;
    public UiImage? lvlCompleteSprite;
    public UiImage? routeCompleteSprite;
    /// <summary>
    /// Child 1 must be showing before the headless run accepts a failure as finished.
    /// </summary>
    public SceneObject? LevelFailed;
    public UiImage? failedIconImage;
    public UiImage? timerSprite;
    public UiImage? hurdleSprite;
    public UiImage? raceFailedSprite;
    public UiImage? speedUpFailedSprite;
    public UiImage? RedLightFailedSprite { get; set; }
    public SceneObject? normalFailedbtns;
    public SceneObject? openWorldFailedBtns;
    public SceneObject? PauseMenu;
    /// <summary>
    /// Searched once for a UiText, inactive children included, which the controller then caches.
    /// </summary>
    public SceneObject? TotalCoinsObject;
    public SceneObject? collectCoinObject;
    public SceneObject? hurdleCountObject;
    public SceneObject? hurdleHitAlert;
    public SceneObject? LoadingScreen;
    public UiImage? FillBar;
    public UiText? pecentageText;
    public SceneObject? missionStartPanel;
    public UiImage? startMissionSprite;
    public UiText? startMissionRewardTxt;
    public UiText? startmissionType;
    public UiButton? missionGoBtn;
    public UiButton? missionDeclineBtn;
    public UiImage[] missionSprites = [];
    public SceneObject? routeObjectivePanel;
    public UiText? routeNbrTxt;
    public UiText? routeObjectiveTxt;
    public UiButton? routeOkBtn;
}
