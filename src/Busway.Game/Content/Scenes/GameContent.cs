using Busway.Platform.Services;

namespace Busway.Game.Content.Scenes;

/// <summary>What the scene builders build from: the town's road graph and geometry, the shipped levels, the telemetry sinks.</summary>
public sealed class GameContent
{
    private GameContent(RoadGraph graph, LevelSet levels, IReadOnlyList<GeometryPiece> townPieces, TelemetryServices? telemetry)
    {
        Graph = graph;
        Levels = levels;
        TownPieces = townPieces;
        Telemetry = telemetry;
    }

    public RoadGraph Graph { get; }

    public LevelSet Levels { get; }

    public IReadOnlyList<GeometryPiece> TownPieces { get; }

    /// <summary>Where analytics go; null when the app runs without a data folder.</summary>
    public TelemetryServices? Telemetry { get; }

    /// <summary>Builds the town and loads the levels from <paramref name="levelFolder"/> (the shipped folder by default).</summary>
    public static GameContent Load(TelemetryServices? telemetry = null, string? levelFolder = null)
    {
        var graph = Town.Build();
        var levels = new LevelLoader(graph).LoadFolder(levelFolder ?? LevelLoader.DefaultFolder);
        var pieces = TownGeometry.Generate(graph, Town.BusStops.Select(s => s.Place), yards: [Town.Depot]);
        return new GameContent(graph, levels, pieces, telemetry);
    }
}
