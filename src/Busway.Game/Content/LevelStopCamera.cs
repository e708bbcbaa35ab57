using System.Numerics;

namespace Busway.Game.Content;

/// <summary>Where a bus stop's camera stands and the point it looks at, in world metres, when the level file says so.</summary>
public sealed record LevelStopCamera(Vector3 At, Vector3 LookAt);
