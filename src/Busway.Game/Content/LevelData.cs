namespace Busway.Game.Content;

/// <summary>
/// One level as read from its file: what the scene sets on the level before play. Indices are from 0 in code
/// (<see cref="Index"/>), numbers from 1 in files and on screen (<see cref="Number"/>). Times are seconds.
/// </summary>
public sealed record LevelData
{
    /// <summary>The file the level came from (name only, for messages).</summary>
    public required string FileName { get; init; }

    public required string Name { get; init; }

    public required Core.GameMode Mode { get; init; }

    /// <summary>The level's number within its mode, from 1.</summary>
    public required int Number { get; init; }

    /// <summary>
    /// The level's place among its mode's playable levels, from 0: what the menus, <c>CurrentLevelToPlay</c>, the
    /// star records and the progress counter go by. It is <see cref="Number"/> − 1 unless a level before it is
    /// missing from the set, which moves it up (see <see cref="LevelLoader.LoadFolder"/>).
    /// </summary>
    public int Index
    {
        get => index ?? Number - 1;
        init => index = value;
    }

    private readonly int? index;

    /// <summary>The time limit in whole seconds; 0 when the level has none.</summary>
    public int TimeLimit { get; init; }

    public bool IsTimeBased => TimeLimit > 0;

    public int Minutes => TimeLimit / 60;

    public int Seconds => TimeLimit % 60;

    /// <summary>Coins paid on completion.</summary>
    public int CoinsReward { get; init; }

    /// <summary>Where the bus is placed.</summary>
    public required LevelPlace Start { get; init; }

    /// <summary>The opening fly-over, or null for none.</summary>
    public LevelStartAnimation? StartAnimation { get; init; }

    /// <summary>Whether the objective screen is shown before play.</summary>
    public bool HasObjective { get; init; } = true;

    /// <summary>Bullet texts of the objective screen.</summary>
    public IReadOnlyList<string> ObjectivePoints { get; init; } = [];

    /// <summary>The tasks, in order; at least one.</summary>
    public required IReadOnlyList<LevelTask> Tasks { get; init; }

    /// <summary>Coins to pick up (each pays into the balance).</summary>
    public IReadOnlyList<LevelPlace> Coins { get; init; } = [];

    /// <summary>Coins that complete the level when collected; 0 when the level is not a coin collection.</summary>
    public int TargetCoins { get; init; }

    public bool IsCoinsCollection => TargetCoins > 0;

    public IReadOnlyList<LevelPlace> Hurdles { get; init; } = [];

    /// <summary>Hurdle hits that fail the level; 0 when hits are not counted.</summary>
    public int TargetHurdleAmount { get; init; }

    public bool IsHurdleBased => TargetHurdleAmount > 0;

    /// <summary>Hurdles are bodies the bus bumps and pushes (a hit counts on contact); false makes them trigger volumes that fall over when driven through.</summary>
    public bool SolidHurdles { get; init; } = true;

    /// <summary>Buses standing parked (static, solid), each facing its heading.</summary>
    public IReadOnlyList<LevelPlace> ParkedBuses { get; init; } = [];

    /// <summary>Traffic cones: light bodies the bus can shove; a hit counts as a hurdle hit.</summary>
    public IReadOnlyList<LevelPlace> Cones { get; init; } = [];

    /// <summary>Barriers that fall when the bus drives into them.</summary>
    public IReadOnlyList<LevelPlace> Barriers { get; init; } = [];

    /// <summary>Fuel at the start (1..100 of the tank); 0 when the level burns no fuel.</summary>
    public int StartFuelAmount { get; init; }

    public bool IsFuelConsumes => StartFuelAmount > 0;

    public LevelWeather Weather { get; init; }

    public bool HasWeatherCondition => Weather != LevelWeather.Clear;

    public bool IsThunderWeather => Weather == LevelWeather.Thunderstorm;

    /// <summary>Traffic lights, each facing the direction of travel it watches, with where in its cycle it starts.</summary>
    public IReadOnlyList<LevelSignal> TrafficSignals { get; init; } = [];

    /// <summary>The speed handler watches the bus.</summary>
    public bool IsSpeedTrackingLevel { get; init; }

    /// <summary>Going over the speed limit fails the level.</summary>
    public bool IsSpeedRestricted { get; init; }

    /// <summary>The level opens with the scripted brake failure, which wires its own start.</summary>
    public bool HasBrakeFailure { get; init; }

    /// <summary>A race's opponents (1 to 3 in a Racing level, 0 elsewhere).</summary>
    public int Opponents { get; init; }

    /// <summary>Where each opponent lines up; empty to line them up on a grid round the bus's start.</summary>
    public IReadOnlyList<LevelPlace> OpponentSpawns { get; init; } = [];

    /// <summary>The opponents' top speed in km/h; 0 keeps each opponent bus's own.</summary>
    public float OpponentSpeed { get; init; }

    /// <summary>The route the opponents drive, in order; empty to follow the lanes from the start through every checkpoint.</summary>
    public IReadOnlyList<LevelPlace> RaceRoute { get; init; } = [];

    /// <summary>Seconds between the last task and the result.</summary>
    public float CompleteDelay { get; init; } = 1f;
}
