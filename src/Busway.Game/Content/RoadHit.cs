namespace Busway.Game.Content;

/// <summary>
/// The road nearest a point: which edge, how far along (percent), which side of the centre line, and the
/// distance from the centre line in metres.
/// </summary>
public readonly record struct RoadHit(int Edge, float Percent, RoadSide Side, float Distance)
{
    public RoadRef ToRef() => new(Edge, Percent, Side);
}
