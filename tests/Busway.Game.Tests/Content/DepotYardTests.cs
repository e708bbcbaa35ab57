using System.Numerics;
using Busway.Game.Content;

namespace Busway.Game.Tests.Content;

/// <summary>The depot the parking levels are played in, as the town generates it.</summary>
public sealed class DepotYardTests
{
    private static readonly RoadGraph Graph = Town.Build();
    private static readonly IReadOnlyList<GeometryPiece> Pieces = TownGeometry.Generate(Graph, Town.BusStops.Select(s => s.Place), yards: [Town.Depot]);
    private static readonly DepotYard Depot = Town.Depot;

    private static bool InDepot(Vector3 p, float margin) =>
        p.X > Depot.Min.X - margin && p.X < Depot.Max.X + margin && p.Z > Depot.Min.Y - margin && p.Z < Depot.KerbZ + margin;

    [Fact]
    public void Nothing_stands_in_the_depot_or_on_its_drive_in_but_its_walls()
    {
        GeometryKind[] solid = [GeometryKind.Building, GeometryKind.Tree, GeometryKind.LampPost, GeometryKind.Bench, GeometryKind.BusShelter];
        foreach (var piece in Pieces.Where(p => solid.Contains(p.Kind)))
        {
            // Half the larger side: a building's corner can reach that far from its centre's axis.
            var reach = MathF.Max(piece.Size.X, piece.Size.Z) / 2;
            Assert.False(InDepot(piece.Position, reach), $"{piece.Kind} at {piece.Position} stands in the depot");
        }
    }

    [Fact]
    public void The_depot_is_paved_walled_on_three_sides_and_open_to_South_Street()
    {
        var walls = Pieces.Where(p => p.Kind == GeometryKind.YardWall).ToList();
        Assert.Equal(3, walls.Count);
        Assert.All(walls, w => Assert.True(w.Position.Z - (w.Size.Z / 2) < Depot.Max.Y, $"a wall at {w.Position} closes the road side"));
        Assert.Contains(walls, w => MathF.Abs(w.Position.Z - Depot.Min.Y) < 0.01f && w.Size.X >= Depot.Size.X);
        var paving = Pieces.Where(p => p.Kind == GeometryKind.Yard).ToList();
        Assert.Equal(2, paving.Count);
        // The apron reaches the kerb of South Street's carriageway, so a bus drives straight in.
        var road = Graph.Roads.Select((r, i) => i).Single(i => Graph.Roads[i].From == 1 && Graph.Roads[i].To == 2);
        Assert.Contains(paving, p => MathF.Abs(p.Position.Z + (p.Size.Z / 2) - (Graph.Start(road).Z - Graph.HalfWidth(road))) < 0.01f);
        Assert.True(Depot.OpensNorth);
    }
}
