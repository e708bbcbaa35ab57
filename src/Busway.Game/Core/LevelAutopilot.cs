using Busway.Game.Content;
using Busway.Platform.Scene;
using Busway.Platform.UI;
using Busway.Platform.Vehicle;

namespace Busway.Game.Core;

/// <summary>
/// Plays the running level by itself: presses the buttons a player would press and drives the player's bus
/// along the level's route with a waypoint driver, stopping where the route stops. Used by tests and --autoplay.
/// </summary>
public sealed partial class LevelAutopilot : Behaviour
{
    /// <summary>A task the route alone takes the bus to or through: the pilot has nothing more to do for it.</summary>
    internal static readonly Action<LevelAutopilot> RouteOnly = static _ => { };

    // One copy per pilot, not a static one: that would be made while LevelTaskKinds, which names RouteOnly, is still being made.
    private readonly Action<LevelAutopilot>?[] taskPilots = [.. LevelTaskKinds.All.Select(row => row.Pilot)];

    public GamePlayController? Controller { get; set; }

    /// <summary>The route to drive; stop indices after the first point are where the bus pulls up.</summary>
    public IReadOnlyList<System.Numerics.Vector3> RoutePoints { get; set; } = [];
    public IReadOnlyList<int> RouteStops { get; set; } = [];

    /// <summary>Cruise speed in km/h.</summary>
    public float CruiseSpeed { get; set; } = 40;

    /// <summary>Seconds of game time the bus waits at a stop before driving on.</summary>
    public float StopDwell { get; set; } = 2;

    public WaypointDriver? Driver { get; private set; }

    protected override void Update()
    {
        if (Controller is null) return;
        PrepareRace();
        var ui = Controller.gameplayUI;
        PayForFuel();
        Press(ui.SkipLevelAni);
        Press(ui.objScreenStartBtn);
        Press(ui.engineStartBtn);
        RefuseRateUs();
        CloseAds();
        if (Driver is null && Controller.Player is { } bus && ui.hud is { ActiveInHierarchy: true } && RoutePoints.Count >= 2)
        {
            Driver = bus.AddComponent<WaypointDriver>(d =>
            {
                d.CruiseSpeed = CruiseSpeed;
                d.StopDwell = StopDwell;
                d.SetRoute(RoutePoints, RouteStops.Where(i => i > 0));
            });
        }

        ObeyTrafficLights();
        KeepSpeedLimit();
        // Then what each kind of task asks, as its row in LevelTaskKinds says.
        foreach (var pilot in taskPilots) pilot?.Invoke(this);
    }

    private static void Press(UiButton? button)
    {
        if (button is not null && button.SceneObject.ActiveInHierarchy && button.Interactable) button.Click();
    }
}
