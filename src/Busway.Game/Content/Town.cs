using System.Numerics;

namespace Busway.Game.Content;

/// <summary>
/// The town every level is played in: a 4 × 4 grid of streets 120 m apart (intersections 0–15, row by row
/// from the south-west corner, X east, Z north), Cathedral Way cutting diagonally from 5 to 10, and Harbour Road
/// bending round the east side through 16, 17 and 18 with Dock Street as its spur. Level files refer to the
/// road ids below, so they never change.
/// <code>
/// roads  0– 2  South Street   (z = 0)     0→1→2→3
///        3– 5  Market Avenue  (z = 120)   4→5→6→7, two lanes each way
///        6– 8  Park Street    (z = 240)   8→9→10→11
///        9–11  North Street   (z = 360)   12→13→14→15
///       12–14  West Lane      (x = 0)     0→4→8→12
///       15–17  Station Road   (x = 120)   1→5→9→13
///       18–20  Mill Road      (x = 240)   2→6→10→14
///       21–23  Quay Road      (x = 360)   3→7→11→15
///       24     Cathedral Way  5→10 (diagonal)
///       25–28  Harbour Road   3→16→17→18→15
///       29     Dock Street    7→17
/// </code>
/// </summary>
public static class Town
{
    public const float BlockSize = 120f;

    private static readonly string[] ColumnNames = ["West Lane", "Station Road", "Mill Road", "Quay Road"];
    private static readonly string[] RowNames = ["South Street", "Market Avenue", "Park Street", "North Street"];

    /// <summary>The town's named bus stops (each gets a shelter on the pavement).</summary>
    public static IReadOnlyList<(string Name, RoadRef Place)> BusStops { get; } =
    [
        ("Station", new RoadRef(16, 50, RoadSide.Right)),
        ("Market Square", new RoadRef(4, 50, RoadSide.Right)),
        ("Cathedral", new RoadRef(24, 55, RoadSide.Right)),
        ("Mill Corner", new RoadRef(19, 40, RoadSide.Left)),
        ("Quay Market", new RoadRef(22, 50, RoadSide.Right)),
        ("Harbour", new RoadRef(26, 60, RoadSide.Right)),
        ("Lighthouse", new RoadRef(27, 55, RoadSide.Right)),
        ("Park Gate", new RoadRef(7, 50, RoadSide.Left)),
        ("North End", new RoadRef(10, 50, RoadSide.Right)),
    ];

    /// <summary>
    /// The bus depot: a walled yard on the south side of South Street between Station South and Mill South (road 1),
    /// open to the street along its whole north side, where the parking levels are played.
    /// </summary>
    public static DepotYard Depot { get; } = new(new Vector2(140, -62), new Vector2(220, -6.5f), -3.5f);

    /// <summary>Builds the town's road graph.</summary>
    public static RoadGraph Build()
    {
        var nodes = new List<Intersection>();
        string[] cornerNames =
        [
            "South-West Corner", "Station South", "Mill South", "Quay South",
            "Market West", "Market Cross", "Mill Cross", "Quay Market",
            "Park West", "Station Park", "Cathedral Cross", "Quay Park",
            "North-West Corner", "Station North", "Mill North", "Quay North",
        ];
        for (var row = 0; row < 4; row++)
        {
            for (var column = 0; column < 4; column++)
            {
                var id = (row * 4) + column;
                nodes.Add(new Intersection(id, cornerNames[id], new Vector3(column * BlockSize, 0, row * BlockSize)));
            }
        }

        nodes.Add(new Intersection(16, "Harbour Gate", new Vector3(455, 0, 35)));
        nodes.Add(new Intersection(17, "Harbour", new Vector3(480, 0, 190)));
        nodes.Add(new Intersection(18, "Lighthouse Bend", new Vector3(440, 0, 320)));

        var roads = new List<Road>();
        for (var row = 0; row < 4; row++)
        {
            for (var column = 0; column < 3; column++)
            {
                var from = (row * 4) + column;
                roads.Add(new Road(roads.Count, RowNames[row], from, from + 1, row == 1 ? 2 : 1));
            }
        }

        for (var column = 0; column < 4; column++)
        {
            for (var row = 0; row < 3; row++)
            {
                var from = (row * 4) + column;
                roads.Add(new Road(roads.Count, ColumnNames[column], from, from + 4, 1));
            }
        }

        roads.Add(new Road(24, "Cathedral Way", 5, 10, 1));
        roads.Add(new Road(25, "Harbour Road", 3, 16, 1));
        roads.Add(new Road(26, "Harbour Road", 16, 17, 1));
        roads.Add(new Road(27, "Harbour Road", 17, 18, 1));
        roads.Add(new Road(28, "Harbour Road", 18, 15, 1));
        roads.Add(new Road(29, "Dock Street", 7, 17, 1));
        return new RoadGraph(nodes, roads);
    }
}
