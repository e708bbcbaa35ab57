namespace Busway.Game.Content;

/// <summary>Where across a road side a point lies.</summary>
public enum RoadSpot
{
    /// <summary>The centre of the kerb lane of that side (the road's centre line for <see cref="RoadSide.Centre"/>).</summary>
    Lane,

    /// <summary>The edge of the carriageway on that side.</summary>
    Kerb,

    /// <summary>The middle of the pavement on that side.</summary>
    Pavement,
}
