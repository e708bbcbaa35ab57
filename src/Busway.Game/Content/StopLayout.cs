using System.Numerics;

namespace Busway.Game.Content;

/// <summary>
/// The ground a bus stop uses beside its place (the kerb lane's centre, facing the way traffic drives): the strip
/// of pavement on its right where people wait, walk and are set down, and how far off its camera may stand.
/// Distances in metres, across to the right of the place and along its heading.
/// </summary>
public static class StopLayout
{
    /// <summary>From the place across to the kerb, where the pavement begins: half a lane.</summary>
    public const float PavementFrom = RoadGraph.LaneWidth / 2;

    /// <summary>Across to the back of the pavement.</summary>
    public const float PavementTo = PavementFrom + RoadGraph.PavementWidth;

    /// <summary>How far behind the place the stop's walkable pavement reaches.</summary>
    public const float PavementBehind = 16f;

    /// <summary>How far ahead of the place the stop's walkable pavement reaches.</summary>
    public const float PavementAhead = 20f;

    /// <summary>How far from the place the stop's camera may stand, across the ground.</summary>
    public const float CameraReach = 40f;

    /// <summary>Where <paramref name="point"/> lies from the stop at <paramref name="stop"/>: across (to the right) and along.</summary>
    public static (float Across, float Along) Local(LevelPlace stop, Vector3 point)
    {
        ArgumentNullException.ThrowIfNull(stop);
        var d = point - stop.Position;
        var forward = stop.Forward;
        return (Vector3.Dot(d, RoadGeometry.RightOf(forward)), Vector3.Dot(d, forward));
    }

    /// <summary>True when <paramref name="point"/> lies on the stop's pavement.</summary>
    public static bool OnPavement(LevelPlace stop, Vector3 point)
    {
        var (across, along) = Local(stop, point);
        return across >= PavementFrom && across <= PavementTo && along >= -PavementBehind && along <= PavementAhead;
    }
}
