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
    public bool isUpdateShown;
    public bool AnyMissionInProgess;
    public bool isFuelAssignOpenWorld;
    public float assignFuelAmount;
    public bool enableModeScreen;
    public int CurrentLevelToPlay;
    public int CurrentPlayerToPlay;
    public int RateUsCount;

    /// <summary>Binds <paramref name="store"/> and puts every choice back to its launch value (zero, false, Career).</summary>
    public void Begin(PreferenceStore store)
    {
        Store = store;
        CurrentGameMode = GameMode.Career;
        GameSessions = 0;
        isUpdateShown = false;
        AnyMissionInProgess = false;
        isFuelAssignOpenWorld = false;
        assignFuelAmount = 0f;
        enableModeScreen = false;
        CurrentLevelToPlay = 0;
        CurrentPlayerToPlay = 0;
        RateUsCount = 0;
    }
}
