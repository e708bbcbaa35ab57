using Busway.Platform.Scene;
using Busway.Platform.UI;
using Busway.Platform.Vehicle;

namespace Busway.Game.Core;

/// <summary>
/// Plays the running level by itself: presses the buttons a player would press and drives the player's bus
/// along the level's route with a waypoint driver, stopping where the route stops. Used by tests and --autoplay.
/// </summary>
public sealed class LevelAutopilot : Behaviour
{
    public GamePlayController? controller;

    /// <summary>The route to drive; stop indices after the first point are where the bus pulls up.</summary>
    public IReadOnlyList<System.Numerics.Vector3> routePoints = [];
    public IReadOnlyList<int> routeStops = [];

    /// <summary>Cruise speed in km/h.</summary>
    public float cruiseSpeed = 40;

    /// <summary>Seconds of game time the bus waits at a stop before driving on.</summary>
    public float stopDwell = 2;

    public WaypointDriver? driver;

    /// <summary>Completed, Failed, or Playing while the level runs.</summary>
    public string Outcome => controller is null ? "Playing" : controller.levelCom ? "Completed" : controller.levelfailed ? "Failed" : "Playing";

    protected override void Update()
    {
        if (controller is null) return;
        var ui = controller.gameplayUI;
        Press(ui.SkipLevelAni);
        Press(ui.objScreenStartBtn);
        Press(ui.engineStartBtn);
        if (driver is null && controller.Player is { } bus && ui.hud is { ActiveInHierarchy: true } && routePoints.Count >= 2)
        {
            driver = bus.AddComponent<WaypointDriver>(d =>
            {
                d.CruiseSpeed = cruiseSpeed;
                d.StopDwell = stopDwell;
                d.SetRoute(routePoints, routeStops.Where(i => i > 0));
            });
        }
    }

    private static void Press(UiButton? button)
    {
        if (button is not null && button.SceneObject.ActiveInHierarchy && button.Interactable) button.Click();
    }
}
