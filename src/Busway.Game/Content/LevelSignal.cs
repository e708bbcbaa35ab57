namespace Busway.Game.Content;

/// <summary>
/// A traffic light of a level: its stop line (<see cref="Place"/>, facing the direction of travel it watches), how
/// many seconds into its cycle it starts (<see cref="Phase"/>, 0 starts on red), how many lanes of its side it
/// spans (<see cref="Lanes"/>, from the kerb inwards), and whether it paints its own stop line (false where it
/// stands on the line the town paints at a junction).
/// </summary>
public sealed record LevelSignal(LevelPlace Place, float Phase = 0, int Lanes = 1, bool PaintsLine = true);
