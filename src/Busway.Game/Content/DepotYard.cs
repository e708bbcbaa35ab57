using System.Numerics;

namespace Busway.Game.Content;

/// <summary>
/// A walled bus yard beside a road: the ground from <see cref="Min"/> to <see cref="Max"/> (X and Z) is paved and
/// kept clear of buildings and street furniture, walled on every side but the one toward its road, and joined to
/// the carriageway across the pavement from <see cref="KerbZ"/> (the yard's road side is the one nearer that line).
/// </summary>
public sealed record DepotYard(Vector2 Min, Vector2 Max, float KerbZ)
{
    /// <summary>Height of the yard's walls, metres: a bus driver sees over them, a bus does not pass.</summary>
    public const float WallHeight = 1.4f;

    public const float WallThickness = 0.4f;

    /// <summary>True when the yard's road side is its north (+Z) edge.</summary>
    public bool OpensNorth => MathF.Abs(KerbZ - Max.Y) <= MathF.Abs(KerbZ - Min.Y);

    public Vector2 Centre => (Min + Max) / 2;

    public Vector2 Size => Max - Min;
}
