using System.Globalization;
using Busway.Platform.Hosting;
using Busway.Platform.Storage;

namespace Busway.Game.Core;

/// <summary>
/// The game's single point of access to what it remembers: persisted progress in the host's
/// <see cref="PreferenceStore"/>, and run-time fields that carry choices from one scene to the next and are
/// lost when the process ends. Static, as every scene reaches it, over the running host's run: the host binds its
/// store with <see cref="Init(PreferenceStore)"/> at launch (a test binds a fresh one per case). Main thread only.
/// </summary>
public static class SaveData
{
    /// <summary>Key prefix of Career star records (followed by the level index from 0).</summary>
    public const string CareerStars = "Stars/Career/";

    /// <summary>Key prefix of Parking star records.</summary>
    public const string ParkingStars = "Stars/Parking/";

    /// <summary>Key prefix of Obstacle star records.</summary>
    public const string ObstacleStars = "Stars/Obstacle/";

    /// <summary>Mode chosen in the menus; Career at launch.</summary>
    public static GameMode CurrentGameMode
    {
        get => Run.CurrentGameMode;
        set => Run.CurrentGameMode = value;
    }

    /// <summary>0 at launch; 1 once the gameplay scene has started in this run.</summary>
    public static int GameSessions
    {
        get => Run.GameSessions;
        set => Run.GameSessions = value;
    }

    /// <summary>The update prompt has been shown in this run.</summary>
    public static bool isUpdateShown
    {
        get => Run.IsUpdateShown;
        set => Run.IsUpdateShown = value;
    }

    /// <summary>An open-world mission is running (rather than a route).</summary>
    public static bool AnyMissionInProgess
    {
        get => Run.AnyMissionInProgess;
        set => Run.AnyMissionInProgess = value;
    }

    /// <summary>The open world has given the bus its starting fuel during this visit.</summary>
    public static bool isFuelAssignOpenWorld
    {
        get => Run.IsFuelAssignOpenWorld;
        set => Run.IsFuelAssignOpenWorld = value;
    }

    /// <summary>Fuel left in the bus (0..100), carried from one open-world level to the next.</summary>
    public static float assignFuelAmount
    {
        get => Run.AssignFuelAmount;
        set => Run.AssignFuelAmount = value;
    }

    /// <summary>The main menu opens directly on its mode-selection panel.</summary>
    public static bool enableModeScreen
    {
        get => Run.EnableModeScreen;
        set => Run.EnableModeScreen = value;
    }

    /// <summary>Index from 0 of the level to play in the chosen mode.</summary>
    public static int CurrentLevelToPlay
    {
        get => Run.CurrentLevelToPlay;
        set => Run.CurrentLevelToPlay = value;
    }

    /// <summary>Index of the chosen bus in the gameplay scene's list of bus templates.</summary>
    public static int CurrentPlayerToPlay
    {
        get => Run.CurrentPlayerToPlay;
        set => Run.CurrentPlayerToPlay = value;
    }

    /// <summary>Countdown that spaces the rate prompts after completed levels; 0 at launch.</summary>
    public static int RateUsCount
    {
        get => Run.RateUsCount;
        set => Run.RateUsCount = value;
    }

    /// <summary>The bound store; reading progress before <see cref="Init(PreferenceStore)"/> is a start-up ordering fault.</summary>
    public static PreferenceStore Store =>
        BoundStore ?? throw new InvalidOperationException(
            "SaveData has no preference store yet: the host must call SaveData.Init(store) before any scene reads progress.");

    /// <summary>True once a store is bound.</summary>
    public static bool IsInitialized => BoundStore is not null;

    /// <summary>The bound store, or null before <see cref="Init(PreferenceStore)"/>: for readers that fall back to their defaults.</summary>
    public static PreferenceStore? BoundStore => RunningHost.RunState<RunChoices>()?.Store;

    /// <summary>
    /// The player's coin balance, never below 0 (a stored negative reads as 0). The setter flushes the store, so a
    /// balance is durable before anything shows it; a negative value is stored as 0.
    /// </summary>
    public static int Coins
    {
        get => Math.Max(0, GetInt(SaveKeys.Coins));
        set => SetInt(SaveKeys.Coins, Math.Max(0, value));
    }

    /// <summary>Completed Career levels, read within 0 and the number of Career levels. The setter flushes the store.</summary>
    public static int CareerLevel
    {
        get => Counter(GameMode.Career).Get();
        set => Counter(GameMode.Career).Set(value);
    }

    /// <summary>Completed Obstacle levels, read within 0 and their number. The setter flushes the store, as progress must outlive a crash.</summary>
    public static int ObstacleLevel
    {
        get => Counter(GameMode.Obstacle).Get();
        set => Counter(GameMode.Obstacle).Set(value);
    }

    /// <summary>Completed Parking levels, read within 0 and their number. The setter flushes the store.</summary>
    public static int ParkingLevel
    {
        get => Counter(GameMode.Parking).Get();
        set => Counter(GameMode.Parking).Set(value);
    }

    /// <summary>Completed Racing levels, read within 0 and their number. The setter flushes the store (no star record follows a race to do it).</summary>
    public static int RacingLevel
    {
        get => Counter(GameMode.Racing).Get();
        set => Counter(GameMode.Racing).Set(value);
    }

    /// <summary>Index from 0 of the next open-world route, never below 0; the player sees this + 1. The setter flushes the store.</summary>
    public static int OpenWorldRoute
    {
        get => Math.Max(0, GetInt(SaveKeys.OpenWorldRoute));
        set => SetInt(SaveKeys.OpenWorldRoute, value);
    }

    /// <summary>1 once the main menu has started on this device. The setter flushes the store.</summary>
    public static int OldUser
    {
        get => GetInt(SaveKeys.OldUser);
        set => SetInt(SaveKeys.OldUser, value);
    }

    /// <summary>How many mode-unlock effects have been shown. The setter flushes the store.</summary>
    public static int ModeUnlockingEffect
    {
        get => GetInt(SaveKeys.ModeUnlockingEffect);
        set => SetInt(SaveKeys.ModeUnlockingEffect, value);
    }

    /// <summary>
    /// Adds <paramref name="amount"/> to the balance without overflowing: the result is kept within 0 and
    /// <see cref="int.MaxValue"/>. Flushes the store (or leaves it to the batch under way); returns the new balance.
    /// </summary>
    public static int AddCoins(int amount)
    {
        var balance = (int)Math.Clamp((long)Coins + amount, 0, int.MaxValue);
        Coins = balance;
        return balance;
    }

    /// <summary>The stars stored for a level, read within 0 and 3.</summary>
    public static int GetStars(string prefix, int levelIndex) => Math.Clamp(GetInt(StarKey(prefix, levelIndex)), 0, 3);

    /// <summary>
    /// Holds back the flushes of every write until the batch is disposed, which then flushes once: what belongs
    /// together (a completion's progress, stars and reward) reaches the file in one commit or not at all.
    /// </summary>
    public static SaveBatch Batch() => new(Run);

    /// <summary>Tells the store how many levels <paramref name="mode"/> has, so its progress counter is read within that number.</summary>
    public static void SetLevelCount(GameMode mode, int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        Run.LevelCounts[mode] = count;
    }

    /// <summary>Makes every value written so far durable (the store's save); false when the file could not be written.</summary>
    public static bool Flush() => Store.Save();

    /// <summary>
    /// Binds the store for this launch of the running host and resets every run-time field to its launch value
    /// (zero, false, Career), and gives the store the game's merge rules (<see cref="SaveKeys.Merges"/>). Called once
    /// by the host before the first scene, and by each test for a fresh run.
    /// </summary>
    public static void Init(PreferenceStore preferenceStore) => Init(
        RunningHost.Host ?? throw new InvalidOperationException(NoHost), preferenceStore);

    /// <summary>As <see cref="Init(PreferenceStore)"/>, for <paramref name="host"/>'s run.</summary>
    public static void Init(GameHost host, PreferenceStore preferenceStore)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(preferenceStore);
        preferenceStore.MergeRules = SaveKeys.MergeOf;
        RunningHost.RunState<RunChoices>(host).Begin(preferenceStore);
    }

    /// <summary>The integer stored at <paramref name="key"/>; 0 when absent.</summary>
    public static int GetInt(string key) => Store.GetInt(key, 0);

    /// <summary>Stores the integer, then flushes the store (at the end of the batch under way, if any).</summary>
    public static void SetInt(string key, int value)
    {
        Store.SetInt(key, value);
        FlushUnlessBatched();
    }

    /// <summary>The string stored at <paramref name="key"/>; empty when absent.</summary>
    public static string GetString(string key) => Store.GetString(key, "");

    /// <summary>Stores the string, then flushes the store (at the end of the batch under way, if any).</summary>
    public static void SetString(string key, string value)
    {
        Store.SetString(key, value);
        FlushUnlessBatched();
    }

    /// <summary>The star-record key of a level: <paramref name="prefix"/> followed by the index from 0 in decimal.</summary>
    public static string StarKey(string prefix, int levelIndex) => prefix + levelIndex.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The star-record prefix of <paramref name="mode"/>, or null for modes without star records (Racing, Open
    /// World, Free); kept in the mode table.
    /// </summary>
    public static string? StarPrefix(GameMode mode) => GameModeRules.For(mode)?.StarPrefix;

    // Each host has its own choices and its own bound store.
    private const string NoHost = "SaveData belongs to the running host's run, and no host is running.";

    private static void FlushUnlessBatched()
    {
        if (Run.BatchDepth == 0) Store.Save();
    }

    /// <summary>
    /// The counter stored at <paramref name="key"/>, never below 0 and never above the number of levels
    /// <paramref name="mode"/> has: a stored counter outside that range (an old or edited file) reads as the nearest valid one.
    /// </summary>
    internal static int ReadProgress(string key, GameMode mode)
    {
        var stored = Math.Max(0, GetInt(key));
        return Run.LevelCounts.TryGetValue(mode, out var levels) ? Math.Min(stored, levels) : stored;
    }

    // The named counters above are those of their modes' rows.
    private static ProgressCounter Counter(GameMode mode) =>
        GameModeRules.For(mode)?.Progress ?? throw new InvalidOperationException($"{mode} counts no progress.");

    private static RunChoices Run => RunningHost.RunState<RunChoices>() ?? throw new InvalidOperationException(NoHost);
}
