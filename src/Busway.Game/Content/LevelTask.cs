namespace Busway.Game.Content;

/// <summary>
/// One task of a level, in order: what it is, the text shown for it and where it is. Bus stops also say which
/// sequence they run and, for pick-ups, how many passengers wait; a destination may give its drop points and any
/// stop its camera, which are otherwise laid out from its place.
/// </summary>
public sealed record LevelTask(LevelTaskKind Kind, string Description, LevelPlace Place, LevelStopType? StopType = null, int Passengers = 0)
{
    /// <summary>A parking bay's celebration, seconds.</summary>
    public float CelebrationTime { get; init; } = 6f;

    /// <summary>
    /// A parking bay's way in from the road, as the line the middle of the bus's rear axle follows: legs driven in
    /// turn, forwards or in reverse, their corners rounded. Empty: straight from the road to the bay.
    /// </summary>
    public IReadOnlyList<ManoeuvreLeg> Manoeuvre { get; init; } = [];

    /// <summary>How long a sight's view lasts, seconds.</summary>
    public float ViewTime { get; init; } = 5f;

    /// <summary>A sight's camera glide; empty for the one worked out from the place.</summary>
    public IReadOnlyList<System.Numerics.Vector3> ViewCamera { get; init; } = [];

    /// <summary>What a sight's camera looks at; null for a point ahead of the place.</summary>
    public System.Numerics.Vector3? ViewLookAt { get; init; }

    /// <summary>A destination stop's own drop points, world metres on the ground; null to lay them out from the place.</summary>
    public IReadOnlyList<System.Numerics.Vector3>? DropPoints { get; init; }

    /// <summary>A bus stop's own camera; null to place it from the stop's place.</summary>
    public LevelStopCamera? StopCamera { get; init; }

    /// <summary>Where the route along the lanes hands over to the task: the start of a bay's way in, or the task's place.</summary>
    public LevelPlace RoutePlace => Manoeuvre.Count > 0 ? new LevelPlace(Manoeuvre[0].Points[0], Place.Heading, null) : Place;
}

/// <summary>One leg of a way into a bay: corner points on the ground, driven forwards or in reverse.</summary>
public sealed record ManoeuvreLeg(bool Reverse, IReadOnlyList<System.Numerics.Vector3> Points);
