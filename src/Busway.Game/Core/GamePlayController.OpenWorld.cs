using System.Globalization;
using Busway.Game.Frontend;
using Busway.Game.Monetization;
using Busway.Platform.UI;

using static Busway.Game.Core.SceneRefs;

namespace Busway.Game.Core;

// The open world: its route started, its mission triggers armed, and its own titles and buttons on the result panels.
public sealed partial class GamePlayController
{
    // The route just completed; the stored one has already moved on with the completion's commit.
    private int completedRoute;

    /// <summary>Arms every open-world mission trigger, finding them under their parent when none are listed.</summary>
    public void UpdateMissionTriggers()
    {
        if (openworldMissionTriggers.Length == 0 && missionTriggerParent is not null)
        {
            openworldMissionTriggers = missionTriggerParent.GetComponentsInChildren<OpenworldMissionTriggerHandler>(includeInactive: true).ToArray();
        }

        foreach (var trigger in openworldMissionTriggers) trigger.gamePlayController = this;
    }

    // The stored route while routes are left; once all are done, any route again, drawn from the scene's seeded generator.
    internal void StartOpenWorld(GameModeRules rules)
    {
        missionTriggerParent?.SetActive(true);
        var routes = rules.Levels(this);
        var route = SaveData.OpenWorldRoute < routes.Length ? SaveData.OpenWorldRoute : Host.Scenes.Random.Next(routes.Length);
        currentLevel = route;
        currentLevelHandler = routes[route];
        currentLevelHandler.SceneObject.SetActive(true);
        rules.SetUpBus(this);
        currentLevelHandler.StartLevel(this);
        UpdateMissionTriggers();
        UI.timerBar?.SetActive(false);
        UI.levelNbrBar?.SetActive(false);
        Started(AnalyticsNames.OpenWorldModeStarted, AnalyticsNames.OpenWorldModeStartedProgression);
    }

    // A mission shows the level layout with mission titles; a route shows the route layout and moves on to the next route.
    internal void ShowOpenWorldResult(LevelHandler level)
    {
        var board = Child(UI.lvlCompletePanel, 1);
        var levelLayout = Child(board, 0);
        var routeLayout = Child(board, 1);
        var boardImage = board?.GetComponent<UiImage>();
        if (SaveData.AnyMissionInProgess)
        {
            SetText(UI.completeaBarTxt, "MISSION COMPLETED");
            SetText(UI.completePnlBarTxt, "MISSION COMPLETED");
            SetText(UI.lvlTimeHderTxt, "MISSION TIME");
            if (boardImage is not null && UI.lvlCompleteSprite is not null) boardImage.Sprite = UI.lvlCompleteSprite.Sprite;
            levelLayout?.SetActive(true);
            routeLayout?.SetActive(false);
            LogEvent(AnalyticsNames.OpenWorldMissionCompleted);
        }
        else
        {
            SetText(UI.completeaBarTxt, "ROUTE COMPLETED");
            if (boardImage is not null && UI.routeCompleteSprite is not null) boardImage.Sprite = UI.routeCompleteSprite.Sprite;
            levelLayout?.SetActive(false);
            routeLayout?.SetActive(true);
            SetText(Child(routeLayout, 0)?.GetComponent<UiText>(), (completedRoute + 1).ToString(CultureInfo.InvariantCulture));
            SetText(Child(routeLayout, 1)?.GetComponentInChildren<UiText>(includeInactive: true), level.coinsReward.ToString(CultureInfo.InvariantCulture));
            SetText(Child(routeLayout, 3)?.GetComponentInChildren<UiText>(includeInactive: true), SaveData.Coins.ToString(CultureInfo.InvariantCulture));
            LogEvent(AnalyticsNames.OpenWorldRouteCompleted);
        }

        UI.normalLvlComBtns?.SetActive(false);
        UI.missionCombtns?.SetActive(true);
        SaveData.AnyMissionInProgess = false;
    }

    // A completed route moves the open world on to the next one; a mission leaves the route where it was.
    internal void AdvanceRoute()
    {
        if (!SaveData.AnyMissionInProgess) SaveData.OpenWorldRoute = completedRoute + 1;
    }

    internal void ShowOpenWorldFailureButtons()
    {
        UI.normalFailedbtns?.SetActive(false);
        UI.openWorldFailedBtns?.SetActive(true);
        SaveData.AnyMissionInProgess = false;
    }
}
