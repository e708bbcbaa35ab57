using System.Numerics;

namespace Busway.Game.Content;

/// <summary>A node of the road graph: where roads meet. <see cref="Position"/> is in metres, Y up, on the ground (Y = 0).</summary>
public sealed record Intersection(int Id, string Name, Vector3 Position);
