namespace Busway.Game.Core;

/// <summary>The conditions that each add a star to a completed level's first one; a mode counts two of them.</summary>
[Flags]
public enum StarBonus
{
    None = 0,

    /// <summary>The speed watch gave its high-speed star and the level has no speed limit.</summary>
    SpeedStar = 1,

    /// <summary>Less than 180 s of the time limit were used.</summary>
    TimeUsedUnder180 = 2,

    /// <summary>Less than 180 s were left on the level timer.</summary>
    TimeLeftUnder180 = 4,

    /// <summary>No hurdle was hit.</summary>
    NoHurdleHit = 8,
}
