/*
 * Takes a level from the chosen mode to a running start. ModeBasedDecision clears the panels and
 * hands over to the rules' BeginLevel, which by default leads to StartModeLevel. That picks the
 * level handler, lets the rules' SetUpBus place the bus through one of the methods here, and then
 * activates and starts the level. currentLevel, currentLevelHandler and the player fields carry
 * the result from step to step, so the order of these calls matters.
 */
using System.Globalization;
using Busway.Game.Bus;
using Busway.Game.Frontend;
using Busway.Game.Monetization;
using Busway.Platform.Services;
using Busway.Platform.UI;
using Busway.Platform.Vehicle;

using static Busway.Game.Core.SceneRefs;

namespace Busway.Game.Core;

// Level start: the mode's level chosen and started, the bus placed and set up, the skip-animation button wired.
public sealed partial class GamePlayController
{
    /// <summary>Selects and starts the level of the current mode.</summary>
    public void ModeBasedDecision()
    {
        UI.lvlCompletePanel?.SetActive(false);
        UI.LevelFailed?.SetActive(false);
        UI.PauseMenu?.SetActive(false);
        missionTriggerParent?.SetActive(false);
        UI.hud?.SetActive(false);

        // Without rules, as in Free, no level is begun; the level number and skip button below are
        // still set up.
        if (Rules is not { } rules)
        {
            UI.navigationSystem?.SetActive(false);
        }
        else
        {
            if (rules.StartsMusic) SoundManager.Instance?.PlayGameBg(true);
            rules.BeginLevel(this, rules);
            if (rules.RateUs == RateUsOffer.DuringPlay && Tamlo_AdsManager.CanShowRateUs() && !RateUsManager.RateUsShown) rateUsManager?.StartRateUsOpenWorld();
        }

        WireSkipAnimation();
        // Read after BeginLevel, which sets currentLevel. The index counts from 0, so 0 shows as
        // "01" and 11 as "12".
        if (UI.levelNbrBar?.GetComponentInChildren<UiText>(includeInactive: true) is { } levelText)
        {
            levelText.Text = (currentLevel + 1).ToString("00", CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Creates the chosen bus at the level's spawn point, or, where the mode keeps its bus, moves the one already there.</summary>
    public void SpawnPlayer()
    {
        var spawn = Level.playerSpawnPoint;
        // A level with no spawn point puts the bus at the world origin, unturned.
        var position = spawn?.Position ?? default;
        var rotation = spawn?.Rotation ?? System.Numerics.Quaternion.Identity;
        // The first start of a mode that keeps its bus has no Player yet and falls through to
        // create one.
        if (Player is not null && Rules is { KeepsBus: true })
        {
            Player.Transform.SetPositionAndRotation(position, rotation);
            currentBusPasseangerHndler?.ControlBus(false);
            if (currentBusPasseangerHndler?.mybody is { } body)
            {
                // The body is made kinematic before it is moved, so forces do not drive the bus
                // from its new place.
                body.IsKinematic = true;
                body.Transform.SetPositionAndRotation(position, rotation);
            }

            return;
        }

        Player = Instantiate(players[SaveData.CurrentPlayerToPlay], position, rotation);
        currentPlayerRcc = Player.GetComponent<VehicleController>();
        currentBusPasseangerHndler = Player.GetComponent<BusPassengersHandler>();
        if (currentBusPasseangerHndler is not null) currentBusPasseangerHndler.controller = this;
        if (rccCam is not null) rccCam.Target = Player.Transform;
    }

    /// <summary>Parking: firm brakes and a higher, steeper camera to see the bay.</summary>
    public void SetParkingLevelProps()
    {
        // Must come first: it fills the Player and currentPlayerRcc that are adjusted below.
        SpawnPlayer();
        if (currentPlayerRcc is not null) currentPlayerRcc.BrakeTorque = 10000;
        if (Player?.GetComponent<VehicleCameraSettings>() is { } view)
        {
            view.AdjustHeight(2);
            view.AdjustPitch(6);
        }
    }

    /// <summary>Only spawns the bus.</summary>
    public void SetCareerLevelProps() => SpawnPlayer();

    /// <summary>Only spawns the bus.</summary>
    public void SetObstacleLevelProps() => SpawnPlayer();

    /// <summary>Starts the chosen level of the mode's list: the usual start of a mode.</summary>
    internal void StartModeLevel(GameModeRules rules)
    {
        var levels = rules.Levels(this);
        currentLevel = SaveData.CurrentLevelToPlay;
        // An index outside the list throws here, before a bus is made.
        currentLevelHandler = levels[currentLevel];
        // The bus is set up before StartLevel, so the level starts with the player fields already
        // filled.
        rules.SetUpBus(this);
        currentLevelHandler.SceneObject.SetActive(true);
        currentLevelHandler.StartLevel(this);
        currentModePlayableLevel = levels.Length;
        if (!rules.ShowsNavigation) UI.navigationSystem?.SetActive(false);
        if (rules.Analytics is { } names) Started(names.Started(currentLevel), names.Progression(currentLevel));
    }

    private static void Started(string eventName, string progression)
    {
        LogEvent(eventName);
        GameAnalyticsAgent.NewProgressionEvent(ProgressionStatus.Start, progression);
    }

    private void WireSkipAnimation()
    {
        if (UI.SkipLevelAni is not { } skip) return;
        // Clears earlier handlers, so starting again does not make one click skip twice.
        skip.OnClick.RemoveAllListeners();
        void Skip()
        {
            // Looked up at the click, so it acts on the level current then.
            currentLevelHandler?.StartLevelAfterAni();
            rccCam?.SceneObject.SetActive(true);
        }

        // Stored career progress decides this in every mode: at 0 a click skips at once, otherwise
        // Skip is handed to the interstitial as its callback.
        if (SaveData.CareerLevel == 0)
        {
            Child(skip.SceneObject, 0)?.SetActive(false);
            skip.OnClick.AddListener(Skip);
        }
        else
        {
            skip.OnClick.AddListener(() => Tamlo_AdsManager.ShowInterstitial(AdPlacements.SkipIntroAnimation, Skip));
        }
    }
}
