using System.Globalization;

namespace Busway.Game.Content;

/// <summary>A place given by road: "edge 12, 40 % along, right side". Percent runs from the road's start (0) to its end (100).</summary>
public readonly record struct RoadRef(int Edge, float Percent, RoadSide Side)
{
    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"edge {Edge}, {Percent:0.#} % along, {Side.ToString().ToLowerInvariant()} side");
}
