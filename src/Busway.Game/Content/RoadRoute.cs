using System.Numerics;

namespace Busway.Game.Content;

/// <summary>A drivable path along lane centres through the given stops, as a polyline; <see cref="Length"/> in metres.</summary>
public sealed record RoadRoute(IReadOnlyList<Vector3> Points, float Length, IReadOnlyList<int> StopPointIndices);
