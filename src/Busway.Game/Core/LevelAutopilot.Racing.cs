namespace Busway.Game.Core;

// Racing: checkpoints are driven through, not stopped at, at the pace of a careful driver who still wants to win.
public sealed partial class LevelAutopilot
{
    /// <summary>Cruise speed in a race, km/h: brisk on the straights; the driver slows for every bend by itself.</summary>
    public const float RaceCruiseSpeed = 50;

    /// <summary>Sideways acceleration taken in a race's bends, m/s²: firm, well within the tyres' grip.</summary>
    public const float RaceCornerAcceleration = 3;

    /// <summary>The share of <see cref="RaceCruiseSpeed"/> driven in a race: 1 for a driver who means to win, less for a careless one.</summary>
    public float RacePace { get; set; } = 1;

    private bool raceRoutePrepared;
    private bool raceDriverTuned;

    // The mode's own set-up, from its row: a race's, below, or none.
    private void PrepareRace() => GameModeRules.Current?.Autopilot(this);

    /// <summary>A race's driving: through every checkpoint to the finish at race pace, firm in the bends.</summary>
    internal void DriveRace()
    {
        if (RoutePoints.Count < 2) return;
        if (!raceRoutePrepared && Driver is null)
        {
            raceRoutePrepared = true;
            RouteStops = [RoutePoints.Count - 1];
            CruiseSpeed = RaceCruiseSpeed * RacePace;
        }

        if (!raceDriverTuned && Driver is { } driver)
        {
            raceDriverTuned = true;
            driver.CornerAcceleration = RaceCornerAcceleration;
        }
    }
}
