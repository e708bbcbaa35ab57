namespace Busway.Game.Core;

/// <summary>
/// The next turn along a planned route: which way it goes at its junction, how far ahead its entry is (metres along the
/// route) and the street it leads onto. <see cref="Node"/> is -1 for a corner of a way in off the road, or the task itself when no turn lies before it.
/// </summary>
public readonly record struct RouteTurn(TurnDirection Direction, float Distance, int Node, string Street);
