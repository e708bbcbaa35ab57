using System.Globalization;
using Busway.Game.Frontend;
using Busway.Game.Monetization;
using Busway.Platform.Animation;
using Busway.Platform.Scene;
using Busway.Platform.Time;
using Busway.Platform.Tweening;
using Busway.Platform.UI;

namespace Busway.Game.Core;

// The session: coins, pause and resume, the horn, and the scene changes behind the loading screen.
public sealed partial class GamePlayController
{
    /// <summary>Shows the coin balance.</summary>
    public void UpdateTotalCoins()
    {
        totalCoinsTxt ??= UI.TotalCoinsObject?.GetComponentInChildren<UiText>(includeInactive: true);
        if (totalCoinsTxt is not null) totalCoinsTxt.Text = SaveData.Coins.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A coin picked up: 50 on the balance, stored before any counter shows it, and, in a coin level, one more towards its target.</summary>
    public void UpdateCollectedCoins()
    {
        SaveData.AddCoins(50);
        var level = currentLevelHandler;
        if (level is null || !level.isCoinsCollection) return;

        levelCollectedCoins += 1;
        ShowCollectedCoins();
        collectedCoinsTxt?.GetComponent<Animator>()?.Play("Up");

        UpdateTotalCoins();
        if (levelCollectedCoins >= level.targetCoins) level.CompleteLevel();
    }

    /// <summary>Shows the coins collected in this level against its target, from the start on.</summary>
    public void ShowCollectedCoins()
    {
        if (currentLevelHandler is not { isCoinsCollection: true } level) return;
        collectedCoinsTxt ??= UI.collectCoinObject?.GetComponentInChildren<UiText>(includeInactive: true);
        if (collectedCoinsTxt is not null) collectedCoinsTxt.Text = $"{levelCollectedCoins} / {level.targetCoins}";
    }

    public void Pause()
    {
        Host.Audio.Paused = true;
        Tamlo_AdsManager.ShowInterstitial(AdPlacements.PauseGameplay, null);
        ShowPauseMenu();
        SoundManager.Instance?.PlayOneShotSfx(btnClick);
    }

    /// <summary>
    /// True while the window is away during a countdown or a cut-scene: they stand still, real-time waits included,
    /// until it is back.
    /// </summary>
    public bool HeldByFocus { get; private set; }

    /// <summary>A real-time wait that, once over, also waits out a focus hold; with the window focused it ends in the same frame as the plain wait.</summary>
    internal IEnumerator<object?> RealWaitHeldByFocus(double seconds)
    {
        yield return Wait.Real(seconds);
        while (HeldByFocus) yield return null;
    }

    private void ShowPauseMenu()
    {
        if (timerHandler is not null) timerHandler.TimerPaused = true;
        Host.Time.TimeScale = 0;
        UI.PauseMenu?.SetActive(true);
    }

    private void OnFocusChanged(bool focused)
    {
        if (focused) ReleaseFocusHold();
        else HoldForLostFocus();
    }

    // A level in play pauses as the pause button does, but without its advert: nobody is there to see one. The
    // countdown and the cut-scenes, which have no pause button, stand still and go on when the window is back.
    private void HoldForLostFocus()
    {
        if (currentLevelHandler is null || levelfailed || HeldByFocus) return;
        // A won race still plays its finish cut-scene before the result board.
        if (levelCom && !Shown(racingEndCutScene)) return;
        if (Shown(UI.PauseMenu) || Shown(UI.LoadingScreen) || Shown(UI.lvlCompletePanel)) return;
        if (Shown(UI.hud))
        {
            Host.Audio.Paused = true;
            ShowPauseMenu();
            return;
        }

        HeldByFocus = true;
        scaleBeforeHold = Host.Time.TimeScale;
        audioPausedBeforeHold = Host.Audio.Paused;
        Host.Time.TimeScale = 0;
        Host.Audio.Paused = true;
    }

    private void ReleaseFocusHold()
    {
        if (!HeldByFocus) return;
        HeldByFocus = false;
        if (Host.Time.TimeScale == 0) Host.Time.TimeScale = scaleBeforeHold;
        Host.Audio.Paused = audioPausedBeforeHold;
    }

    private static bool Shown(SceneObject? obj) => obj is { ActiveInHierarchy: true };

    public void Resume()
    {
        Host.Time.TimeScale = 1;
        Host.Audio.Paused = false;
        if (timerHandler is not null) timerHandler.TimerPaused = false;
        UI.PauseMenu?.SetActive(false);
        SoundManager.Instance?.PlayOneShotSfx(btnClick);
    }

    public void Replay()
    {
        Host.Time.TimeScale = 1;
        SoundManager.Instance?.PlayOneShotSfx(btnClick);
        loadScene(Host.Scenes.ActiveSceneName ?? "GamePlay", 1);
    }

    public void Home()
    {
        Host.Time.TimeScale = 1;
        Host.Audio.Paused = false;
        LogEvent(AnalyticsNames.GameplayEndedHome);
        SoundManager.Instance?.PlayOneShotSfx(btnClick);
        loadScene("MainMenu", 1);
    }

    public void Next()
    {
        SaveData.CurrentLevelToPlay += 1;
        SoundManager.Instance?.PlayOneShotSfx(btnClick);
        SaveData.enableModeScreen = true;
        loadScene("MainMenu", 1);
    }

    public void PlayHorn(bool status) => SoundManager.Instance?.PlayHorn(status);

    /// <summary>The loading screen: its bar and percentage fill over <paramref name="time"/> seconds, then the scene loads.</summary>
    public void loadScene(string scenename, float time) => StartRoutine(LoadSceneRoutine(scenename, time));

    private IEnumerator<object?> LoadSceneRoutine(string scenename, float time)
    {
        Host.Audio.Paused = false;
        UI.LoadingScreen?.SetActive(true);
        if (UI.FillBar is { } bar) Host.Tweens.To(() => bar.FillAmount, v => bar.FillAmount = v, 1, time).SetLink(this);
        if (UI.pecentageText is { } label)
        {
            Host.Tweens.ToInt(0, 100, time, v => label.Text = string.Format(CultureInfo.InvariantCulture, "{0}%", v)).SetEase(Ease.Linear).SetLink(this);
        }

        yield return Wait.Game(time);
        Host.Scenes.Load(scenename);
    }
}
