using System.Numerics;
using Busway.Platform.Scene;

namespace Busway.Game.Core;

/// <summary>
/// How a bay is reached from the road, kept on the bay for whoever drives the bus in by itself (the autopilot):
/// legs of corner points for the middle of the rear axle, each driven forwards or in reverse.
/// </summary>
public sealed class BayApproach : Behaviour
{
    public IReadOnlyList<(bool Reverse, IReadOnlyList<Vector3> Points)> Legs { get; set; } = [];

    /// <summary>Radius the corners of the legs are rounded to, metres: within the bus's lock with room to spare.</summary>
    public float CornerRadius { get; set; } = 11f;
}
