namespace Busway.Game.Content;

/// <summary>An edge of the road graph: a two-way road from <see cref="From"/> to <see cref="To"/> with the same number of lanes each way.</summary>
public sealed record Road(int Id, string Name, int From, int To, int LanesPerDirection);
