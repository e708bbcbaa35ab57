using Busway.Game.Monetization;
using Busway.Platform.Storage;

namespace Busway.Game.Core;

/// <summary>
/// The register of preference-store keys owned by the gameplay core and the front end. Settings, daily-reward
/// and remote-configuration fallback keys are kept by their own subsystems. No key is ever deleted.
/// </summary>
public static class SaveKeys
{
    /// <summary>The coin balance.</summary>
    public const string Coins = "Coins";

    /// <summary>Completed Career levels; the newest playable Career level has this index.</summary>
    public const string CareerLevel = "CareerLevel";

    public const string ObstacleLevel = "ObstacleLevel";

    public const string ParkingLevel = "ParkingLevel";

    public const string RacingLevel = "RacingLevel";

    /// <summary>Index from 0 of the next open-world route.</summary>
    public const string OpenWorldRoute = "OpenWorldRoute";

    /// <summary>1 once the main menu has started on this device.</summary>
    public const string OldUser = "OldUser";

    /// <summary>How many mode-unlock effects have been shown (0 to 4).</summary>
    public const string ModeUnlockingEffect = "ModeUnlockingEffect";

    /// <summary>1 once a rating in the rate prompt led to the review request.</summary>
    public const string RateUsShown = "RateUsShown";

    /// <summary>1 once the push-message handlers have been registered on this installation.</summary>
    public const string FirebaseNotifications = "FirebaseNotifications";

    /// <summary>1 (the default) while the route line is painted on the road, 0 once the player switched it off.</summary>
    public const string RouteLine = "RouteLine";

    /// <summary>
    /// How each key merges when a save finds the file changed under the session's write (a session that started
    /// without being able to read its file, then met it again): the balance takes what the session earned and spent,
    /// counters, star records and once-set flags the larger, any other key (settings, remote fallbacks) the session's
    /// latest value. One row per key, or per prefix for the star records.
    /// </summary>
    public static IReadOnlyList<(string Key, bool IsPrefix, PreferenceMerge Merge)> Merges { get; } =
    [
        (Coins, false, PreferenceMerge.Sum),
        (CareerLevel, false, PreferenceMerge.Max),
        (ObstacleLevel, false, PreferenceMerge.Max),
        (ParkingLevel, false, PreferenceMerge.Max),
        (RacingLevel, false, PreferenceMerge.Max),
        (OpenWorldRoute, false, PreferenceMerge.Max),
        (OldUser, false, PreferenceMerge.Max),
        (ModeUnlockingEffect, false, PreferenceMerge.Max),
        (RateUsShown, false, PreferenceMerge.Max),
        (FirebaseNotifications, false, PreferenceMerge.Max),
        (AppOpenOnStart.LaunchesKey, false, PreferenceMerge.Sum),
        (SaveData.CareerStars, true, PreferenceMerge.Max),
        (SaveData.ParkingStars, true, PreferenceMerge.Max),
        (SaveData.ObstacleStars, true, PreferenceMerge.Max),
    ];

    /// <summary>The merge rule of <paramref name="key"/>: its row in <see cref="Merges"/>, or the session's latest value.</summary>
    public static PreferenceMerge MergeOf(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        foreach (var (name, isPrefix, merge) in Merges)
        {
            if (isPrefix ? key.StartsWith(name, StringComparison.Ordinal) : key == name) return merge;
        }

        return PreferenceMerge.Latest;
    }
}
