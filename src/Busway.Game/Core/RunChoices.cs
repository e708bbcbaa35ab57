using Busway.Platform.Storage;

namespace Busway.Game.Core;

/// <summary>
/// What one run of the game carries from scene to scene without storing it, and the store the run is bound to:
/// the state behind <see cref="SaveData"/>'s run-time properties, one per host in its services.
/// </summary>
internal sealed class RunChoices
{
    public PreferenceStore? Store;
    public GameMode CurrentGameMode;
    public int GameSessions;
    public bool IsUpdateShown;
    public bool AnyMissionInProgess;
    public bool IsFuelAssignOpenWorld;
    public float AssignFuelAmount;
    public bool EnableModeScreen;
    public int CurrentLevelToPlay;
    public int CurrentPlayerToPlay;
    public int RateUsCount;

    /// <summary>Open <see cref="SaveBatch"/>es; their flushes wait for the outermost to end.</summary>
    public int BatchDepth;

    /// <summary>The number of levels of each mode, as the game's content has them; kept across <see cref="Begin"/>.</summary>
    public Dictionary<GameMode, int> LevelCounts { get; } = [];

    /// <summary>Binds <paramref name="store"/> and puts every choice back to its launch value (zero, false, Career).</summary>
    public void Begin(PreferenceStore store)
    {
        Store = store;
        CurrentGameMode = GameMode.Career;
        GameSessions = 0;
        IsUpdateShown = false;
        AnyMissionInProgess = false;
        IsFuelAssignOpenWorld = false;
        AssignFuelAmount = 0f;
        EnableModeScreen = false;
        CurrentLevelToPlay = 0;
        CurrentPlayerToPlay = 0;
        RateUsCount = 0;
        BatchDepth = 0;
    }
}
