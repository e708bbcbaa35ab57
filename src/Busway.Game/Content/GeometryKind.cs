namespace Busway.Game.Content;

/// <summary>What a generated piece of static town geometry is; the renderer picks its mesh by kind.</summary>
public enum GeometryKind
{
    /// <summary>The grass under the town: a box.</summary>
    Ground,

    /// <summary>A road's carriageway between two intersections: a flat box.</summary>
    RoadSegment,

    /// <summary>A painted dash or line on a carriageway: a thin flat box.</summary>
    LaneMarking,

    /// <summary>An intersection's surface: a flat octagon whose inner circle's diameter is the size's X, a flat side facing its yaw.</summary>
    Intersection,

    /// <summary>A raised pavement strip beside a road: a box.</summary>
    Pavement,

    /// <summary>A building block: a box.</summary>
    Building,

    /// <summary>A tree: size X is the crown's diameter, Y the whole height; the renderer adds the trunk.</summary>
    Tree,

    LampPost,

    Bench,

    /// <summary>A bus-stop shelter, its open side facing forward (toward the road).</summary>
    BusShelter,

    /// <summary>Grass beyond the town's ground, out past the fog: a flat plane at ground level, nothing to drive on.</summary>
    Countryside,

    /// <summary>A low grassy hill in the countryside: a flattened dome, size X and Z its footprint, Y its height.</summary>
    Hill,

    /// <summary>The sand between the town's ground and the sea: a flat plane.</summary>
    Beach,

    /// <summary>The sea off the harbour side, out past the fog: a flat plane just below ground level.</summary>
    Water,

    /// <summary>A paved yard (or its apron over a pavement): a flat box whose top is its driving surface.</summary>
    Yard,

    /// <summary>A low wall round a yard: a solid box.</summary>
    YardWall,
}
