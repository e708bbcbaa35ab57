namespace Busway.Game.Core;

// Racing: checkpoints are driven through, not stopped at, at the pace of a careful driver who still wants to win.
public sealed partial class LevelAutopilot
{
    /// <summary>Cruise speed in a race, km/h: brisk on the straights, and the driver slows for every bend by itself.</summary>
    public const float RaceCruiseSpeed = 50;

    private bool raceRoutePrepared;

    private void PrepareRace()
    {
        if (raceRoutePrepared || Driver is not null || SaveData.CurrentGameMode != GameMode.Racing || RoutePoints.Count < 2) return;
        raceRoutePrepared = true;
        RouteStops = [RoutePoints.Count - 1];
        CruiseSpeed = RaceCruiseSpeed;
    }
}
