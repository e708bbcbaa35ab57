using Busway.Game.Frontend;
using Busway.Game.Monetization;
using Busway.Platform.Services;
using Busway.Platform.Time;

using static Busway.Game.Core.SceneRefs;

namespace Busway.Game.Core;

// A failed level's panel and advert, and skipping a level for a rewarded video.
public sealed partial class GamePlayController
{
    /// <summary>Why the level in play failed; null while it has not.</summary>
    public FailedType? FailReason { get; private set; }

    /// <summary>
    /// The ending's whole sequence has run: the result panel with its coins counted, the analytics of the ending
    /// logged and its advert asked for.
    /// </summary>
    public bool ResultDone { get; private set; }

    /// <summary>Ends the level as failed, showing the reason's icon.</summary>
    public void Failed(FailedType reason)
    {
        if (levelCom || levelfailed) return;
        FailReason = reason;
        Child(UI.LevelFailed, 1)?.SetActive(false);
        var icon = reason switch
        {
            FailedType.ByTime => UI.timerSprite,
            FailedType.ByHurdle => UI.hurdleSprite,
            FailedType.ByRace => UI.raceFailedSprite,
            FailedType.ByRedLight => UI.RedLightFailedSprite,
            _ => UI.speedUpFailedSprite,
        };
        if (UI.failedIconImage is not null && icon is not null) UI.failedIconImage.Sprite = icon.Sprite;
        if (reason == FailedType.BySpeedUp) speedHandler?.CancelScheduled();

        Rules?.OnFailure(this);

        var sound = SoundManager.Instance;
        sound?.PlayLoopClip(false, null);
        sound?.PlayGameBg(false);
        sound?.PlayHorn(false);
        // The failure jingle plays once so a failed level does not end in silence.
        sound?.PlayOneShotClip(failedClip);
        weatherController?.StopAllRains();
        weatherController?.StopRainCams();

        levelfailed = true;
        UI.hud?.SetActive(false);
        UI.LevelFailed?.SetActive(true);
        Child(UI.LevelFailed, 0)?.SetActive(true);
        if (timerHandler is not null) timerHandler.TimerPaused = true;
        StartRoutine(DelayFailed());
    }

    /// <summary>
    /// Offers skipping the level for a rewarded video. Until an ad network is built no video is ever available,
    /// so the reward never runs.
    /// </summary>
    public void SkipLevel() => Tamlo_AdsManager.ShowRewardedVideo(AdPlacements.SkipLevelVideo, RewardLevelSkip);

    /// <summary>The skipped level counts as completed, without stars or coins.</summary>
    public void RewardLevelSkip()
    {
        UpdateLevel();
        SaveData.enableModeScreen = true;
        loadScene("MainMenu", 1);
    }

    private IEnumerator<object?> DelayFailed()
    {
        yield return Wait.Game(2);
        Child(UI.LevelFailed, 0)?.SetActive(false);
        Child(UI.LevelFailed, 1)?.SetActive(true);
        totalCoins = SaveData.Coins;
        if (Rules is { } rules)
        {
            if (rules.Analytics is { } names)
            {
                LogEvent(names.Fail(currentLevel));
                GameAnalyticsAgent.NewProgressionEvent(ProgressionStatus.Fail, names.FailProgression(currentLevel));
            }

            Tamlo_AdsManager.ShowInterstitial(rules.FailAd.Placeholder, rules.FailAd.Name, null);
        }

        ResultDone = true;
    }
}
