using System.Globalization;
using System.Numerics;
using Busway.Game.Frontend;
using Busway.Game.Monetization;
using Busway.Platform.Services;
using Busway.Platform.Time;
using Busway.Platform.UI;

using static Busway.Game.Core.SceneRefs;

namespace Busway.Game.Core;

// Results of a completed level: the rate prompt first, then progress, stars, the result panel and its advert.
public sealed partial class GamePlayController
{
    /// <summary>Seconds of game time the result's first board shows before the coins count up.</summary>
    public const double ResultBoardSeconds = 3.3;

    /// <summary>Seconds of game time the coins count up on the result board before its analytics and advert.</summary>
    public const double ResultCountSeconds = 4;

    /// <summary>Ends the level as complete: may first offer the rate prompt, then records and shows the result.</summary>
    public void Complete()
    {
        if (levelCom || levelfailed) return;
        levelCom = true;
        Child(UI.lvlCompletePanel, 1)?.SetActive(false);
        weatherController?.StopAllRains();
        weatherController?.StopRainCams();
        if (currentPlayerRcc is not null)
        {
            currentPlayerRcc.KillEngine();
            currentPlayerRcc.StopAllRoutines();
        }

        var sound = SoundManager.Instance;
        sound?.PlayGameBg(false);
        sound?.PlayLoopClip(false, null);
        sound?.PlayHorn(false);
        if (timerHandler is not null) timerHandler.TimerPaused = true;
        UI.hud?.SetActive(false);

        if (RateUsPromptFirst()) return;
        CompleteAfterRateUsCheck();
    }

    /// <summary>
    /// Records the completion and shows the result panel. Progress, stars, the next route and the coin reward
    /// reach the file in one commit before the panel shows any of them, so what it shows outlives a crash.
    /// </summary>
    public void CompleteAfterRateUsCheck()
    {
        rateUsManager?.localReviewPanel?.SetActive(false);
        using (SaveData.Batch())
        {
            UpdateLevel();
            DecideStarsCount();
            PayReward();
        }

        UI.lvlCompletePanel?.SetActive(true);
        StartRoutine(DelayCompleteLevel());
    }

    /// <summary>Raises the mode's progress counter by one, capped at its number of levels.</summary>
    public void UpdateLevel()
    {
        if (Rules is not { Progress: { } counter } rules) return;
        var done = counter.Get();
        if (done >= rules.Levels(this).Length) return;
        counter.Set(done + 1);
        Log.Debug(counter.LogLine(done + 1));
    }

    /// <summary>One star, and one more for each of the mode's two conditions met; stored per level where the mode keeps records.</summary>
    public void DecideStarsCount()
    {
        var rules = Rules;
        if (rules is { StarBonuses: null })
        {
            Log.Debug("satrCount0");
            return;
        }

        var left = timerHandler?.LevelTime ?? 0f;
        var used = Level.TotalLvltime - left;
        var earned = StarBonus.None;
        if (!Level.isSpeedRestricted && speedHandler is { isHighSpeedGiven: true }) earned |= StarBonus.SpeedStar;
        if (used < 180) earned |= StarBonus.TimeUsedUnder180;
        if (left < 180) earned |= StarBonus.TimeLeftUnder180;
        if (Level.hurdleHitted == 0) earned |= StarBonus.NoHurdleHit;
        // Free has no rules: its one star is all there is.
        var stars = 1 + BitOperations.PopCount((uint)(earned & (rules?.StarBonuses ?? StarBonus.None)));

        if (rules?.StarPrefix is { } prefix) SaveData.SetInt(SaveData.StarKey(prefix, SaveData.CurrentLevelToPlay), stars);
        if (UI.starsObj is { } starsObj)
        {
            for (var i = 0; i < stars && i < starsObj.Transform.ChildCount; i++) starsObj.Transform.GetChild(i).SceneObject.SetActive(true);
        }

        Log.Debug("satrCount" + stars.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Counts a text up from a quarter of <paramref name="target"/> to it over <paramref name="time"/> seconds of game time.</summary>
    public IEnumerator<object?> CountUp(UiText? text, int target, float time)
    {
        var start = target / 4;
        var elapsed = 0f;
        while (true)
        {
            elapsed += Host.Time.DeltaTime;
            var t = Math.Clamp(elapsed / time, 0f, 1f);
            if (elapsed >= time)
            {
                if (text is not null) text.Text = target.ToString(CultureInfo.InvariantCulture);
                yield break;
            }

            if (text is not null) text.Text = ((int)Math.Round(start + ((target - start) * (double)t), MidpointRounding.ToEven)).ToString(CultureInfo.InvariantCulture);
            yield return null;
        }
    }

    /// <summary>Writes seconds as minutes:seconds ("02:05").</summary>
    public static void ShowTimeTxt(UiText? text, float time)
    {
        var s = (int)time;
        if (text is not null) text.Text = string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", s / 60, s % 60);
    }

    // The rate prompt comes at the first qualifying completion and then every C-th one (C = 0: once a run,
    // C = -1: every time); when it shows, it goes on with the result as it closes.
    private bool RateUsPromptFirst()
    {
        // Offline there is no review to hand a rating to, so the prompt is not offered (and not counted).
        if (Rules is { RateUs: not RateUsOffer.AfterResult } || !Tamlo_AdsManager.CanShowRateUs() || RateUsManager.RateUsShown || !Tamlo_AdsManager.IsInternetAvailable()
            || currentLevel + 1 < Tamlo_AdsManager.GetRateUsStartLevelNbr())
        {
            return false;
        }

        var c = Tamlo_AdsManager.GetRateUsCappingCount();
        var r = c switch
        {
            0 => SaveData.RateUsCount,
            -1 => 0,
            _ => SaveData.RateUsCount % c,
        };
        // Without a prompt in the scene there is nothing to show; the result goes on at once.
        if (r == 0 && rateUsManager is not null)
        {
            rateUsManager.OnFailedAction = CompleteAfterRateUsCheck;
            rateUsManager.ShowLocalRateUsScreen();
            SaveData.RateUsCount = c - 1;
            return true;
        }

        if (r != 0) SaveData.RateUsCount -= 1;
        return false;
    }

    // The balance before the reward stays in totalCoins for the board; the reward itself is stored now, with
    // whatever else the mode records of a completion.
    private void PayReward()
    {
        totalCoins = SaveData.Coins;
        completedRoute = SaveData.OpenWorldRoute;
        Rules?.RecordCompletion(this);
        SaveData.AddCoins(Level.coinsReward);
    }

    private IEnumerator<object?> DelayCompleteLevel()
    {
        var level = Level;
        var sound = SoundManager.Instance;
        Rules?.ShowResult(this, level);

        Child(UI.lvlCompletePanel, 0)?.SetActive(true);
        sound?.PlayOneShotClip(levelCompleteTag);
        sound?.PlayDelayOneShotClip(confetti, 0.5f);
        SetText(UI.lvlRewardTxt, "0");
        SetText(UI.totalCoinsTxt, totalCoins.ToString(CultureInfo.InvariantCulture));
        var left = timerHandler?.LevelTime ?? 0f;
        var used = level.TotalLvltime - left;
        ShowTimeTxt(UI.lvlTimeTxt, used);
        ShowTimeTxt(UI.bestTimeTxt, used);
        ShowTimeTxt(UI.remainingtimeTxt, left);

        yield return Wait.Game(ResultBoardSeconds);
        sound?.PlayOneShotClip(winClip);
        StartRoutine(CountUp(UI.lvlRewardTxt, level.coinsReward, 2));
        // Paid at completion: the balance counts up to what the file already holds.
        StartRoutine(CountUp(UI.totalCoinsTxt, SaveData.Coins, 3));
        Child(UI.lvlCompletePanel, 0)?.SetActive(false);
        Child(UI.lvlCompletePanel, 1)?.SetActive(true);

        yield return Wait.Game(ResultCountSeconds);
        if (Rules is { } rules)
        {
            if (rules.Analytics is { } names)
            {
                LogEvent(names.Complete(currentLevel));
                GameAnalyticsAgent.NewProgressionEvent(ProgressionStatus.Complete, names.Progression(currentLevel));
            }

            Tamlo_AdsManager.ShowInterstitial(rules.CompleteAd.Placeholder, rules.CompleteAd.Name, null);
        }

        ResultDone = true;
    }
}
