namespace Busway.Game.Content;

/// <summary>
/// One task of a level, in order: what it is, the text shown for it and where it is. Bus stops also say which
/// sequence they run and, for pick-ups, how many passengers wait; a destination may give its drop points and any
/// stop its camera, which are otherwise laid out from its place.
/// </summary>
public sealed record LevelTask(
    LevelTaskKind Kind,
    string Description,
    LevelPlace Place,
    LevelStopType? StopType = null,
    int Passengers = 0,
    IReadOnlyList<System.Numerics.Vector3>? DropPoints = null,
    LevelStopCamera? StopCamera = null);
