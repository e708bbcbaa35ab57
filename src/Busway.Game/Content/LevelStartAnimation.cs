using System.Numerics;

namespace Busway.Game.Content;

/// <summary>
/// A level's opening camera fly-over: the camera moves through <see cref="FlyOver"/> (at least two points, metres)
/// looking at <see cref="LookAt"/> (the bus's spawn point when null) for <see cref="Duration"/> whole seconds.
/// </summary>
public sealed record LevelStartAnimation(int Duration, IReadOnlyList<Vector3> FlyOver, Vector3? LookAt);
