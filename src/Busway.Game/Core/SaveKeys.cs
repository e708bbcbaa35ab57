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
}
