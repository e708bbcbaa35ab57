using Busway.Game.Content.Loading;
using Busway.Game.Content.Scenes;
using Busway.Game.Core;
using Busway.Platform.Rendering;

namespace Busway.Game.Content;

/// <summary>
/// The task kinds, one row each, in the order of <see cref="LevelTaskKind"/>: what <see cref="LevelLoader"/>,
/// <see cref="LevelBuilder"/> and <see cref="LevelAutopilot"/> know of a kind, they read here.
/// </summary>
internal static class LevelTaskKinds
{
    private static readonly Rgba StopBlue = new(60, 150, 255);
    private static readonly Rgba FinishGreen = new(80, 220, 120);

    public static IReadOnlyList<LevelTaskRow> All { get; } =
    [
        new(LevelTaskKind.Finish)
        {
            FileName = "finish",
            Build = site => FinishBuilder.Build(site.Task, site.Marker, site.Level),
            Marker = FinishGreen,
            Pilot = LevelAutopilot.RouteOnly,
        },
        new(LevelTaskKind.BusStop)
        {
            FileName = "busStop",
            Called = "bus stops",
            Fields = ["stopType", "passengers", "dropPoints", "stopCamera"],
            Read = BusStopTaskReader.Read,
            CheckLevel = BusStopTaskReader.CheckDropPoints,
            Build = site => StopBuilder.Build(site.Task, site.Data, site.Marker, site.Level),
            Marker = StopBlue,
            Pilot = pilot => pilot.FollowStops(),
        },
        new(LevelTaskKind.FuelStation)
        {
            FileName = "fuelStation",
            CheckLevel = FuelStationTaskReader.CheckLevel,
            // The station's scenery stands under the level's tasks, so it stays up when its task is done.
            Build = site => FuelStationBuilder.Build(site.Task, site.Tasks, site.Marker, site.Level),
            Marker = FinishGreen,
            Pilot = pilot => pilot.WaitAtStation(),
        },
        new(LevelTaskKind.Checkpoint)
        {
            FileName = "checkpoint",
            Build = site => RaceBuilder.Checkpoint(site.Task, site.Data, site.Level),
            Marker = FinishGreen,
            // Driven through at the race's pace, which the mode sets.
            Pilot = LevelAutopilot.RouteOnly,
        },
        new(LevelTaskKind.ParkingBay)
        {
            FileName = "parkingBay",
            Called = "parking bays",
            Fields = ["celebration", "manoeuvre"],
            Read = ParkingTaskReader.Bay,
            Build = site => ParkingBuilder.BuildBay(site.Task, site.Marker, site.Data, site.Level),
            Marker = FinishGreen,
            Pilot = pilot => pilot.EnterBay(),
        },
        new(LevelTaskKind.SiteView)
        {
            FileName = "siteView",
            Called = "sights",
            Fields = ["viewTime", "camera", "lookAt"],
            Read = ParkingTaskReader.Sight,
            Build = site => ParkingBuilder.BuildSight(site.Task, site.Marker, site.Data, site.Level),
            Marker = FinishGreen,
            Pilot = pilot => pilot.LetSightsShow(),
        },
        new(LevelTaskKind.BrakeFailure)
        {
            FileName = "brakeFailure",
            CheckLevel = BrakeFailureTaskReader.CheckLevel,
            Build = site => BrakeFailureBuilder.Build(site.LevelObject, site.Task, site.Data, site.Level),
            Marker = FinishGreen,
            Pilot = pilot => pilot.RideOutBrakeFailure(),
        },
    ];

    /// <summary>The row of <paramref name="kind"/>; throws, naming the kind, when it has none.</summary>
    public static LevelTaskRow For(LevelTaskKind kind)
    {
        foreach (var row in All)
        {
            if (row.Kind == kind) return row;
        }

        throw new InvalidOperationException($"Task kind {kind} has no row in {nameof(LevelTaskKinds)}.");
    }
}
