using Busway.Game.Bus;
using Busway.Platform.Vehicle;

namespace Busway.Game.Core;

// Parking: the waypoint driver brings the bus along the lanes to where the bay's way in leaves the road, then a
// manoeuvre driver takes it in at walking pace, forwards or in reverse as the bay asks. While a sight shows its
// view the bus is the sight's, so the waypoint driver lets go of it until the sight hands it back.
public sealed partial class LevelAutopilot
{
    private SiteViewTrigger[]? sights;
    private bool bayLookedFor;

    /// <summary>The driver taking the bus into its bay, once the route along the lanes is done.</summary>
    public ManoeuvreDriver? Manoeuvre { get; private set; }

    internal void LetSightsShow()
    {
        if (Driver is null || Controller?.Player is null || Controller.currentLevelHandler is not { } level) return;
        sights ??= [.. level.SceneObject.GetComponentsInChildren<SiteViewTrigger>(includeInactive: true)];
        if (sights.Length == 0 || Manoeuvre is not null) return;
        var viewing = false;
        foreach (var sight in sights) viewing |= sight.IsViewing;
        if (Driver.Enabled == viewing) Driver.Enabled = !viewing;
    }

    internal void EnterBay()
    {
        if (Driver is null || Controller?.Player is not { } bus || Controller.currentLevelHandler is not { } level) return;
        if (bayLookedFor || !Driver.IsFinished) return;
        bayLookedFor = true;
        if (level.SceneObject.GetComponentInChildren<BayApproach>() is not { } bay) return;
        Driver.Enabled = false;
        Manoeuvre = StartManoeuvre(bus, bay);
    }

    // Apart from EnterBay, so the closure over the bay is made once, not on every frame's call.
    private static ManoeuvreDriver StartManoeuvre(Platform.Scene.SceneObject bus, BayApproach bay) =>
        bus.AddComponent<ManoeuvreDriver>(m => m.SetLegs(bay.Legs.Select(l => (l.Reverse, ManoeuvreDriver.Rounded(l.Points, bay.CornerRadius)))));
}
