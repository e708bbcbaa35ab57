using System.Numerics;

namespace Busway.Game.Weather;

/// <summary>One lightning strike of the <see cref="ThunderstormKit"/>: where the bolt meets the ground (world metres), the seed of its shape and the real time it struck (seconds).</summary>
public readonly record struct LightningStrike(Vector3 Position, int Seed, double RealTime);
