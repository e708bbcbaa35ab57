namespace Busway.Game.Monetization;

/// <summary>
/// Every ad placement the game asks for: the remote switch that lets an interstitial of the placement through
/// (<see cref="AD_Placeholders.Default"/> for a rewarded video, which has none) and the name its analytics events
/// carry. Callers name a row, never a text of their own; a new ad request is a new row here.
/// </summary>
public static class AdPlacements
{
    // First in the file, so the rows below fill it as they are made.
    private static readonly List<AdPlacement> Rows = [];

    // The gameplay scene's interstitials.
    public static readonly AdPlacement PauseGameplay = Row(AD_Placeholders.PauseBtnInter, "pause_gameplay_");
    public static readonly AdPlacement SkipIntroAnimation = Row(AD_Placeholders.SkipGameAniInter, "skip_gameplay_ani_inter");
    public static readonly AdPlacement PassengersPicked = Row(AD_Placeholders.AdAfterPick, "ad_aftr_psnger_pick_");
    public static readonly AdPlacement SiteViewed = Row(AD_Placeholders.AdAfterPick, "ad_aftr_viewside_");
    public static readonly AdPlacement FuelBoughtWithCoins = Row(AD_Placeholders.fuelByCoinInter, "fuelfill_bycoin_inter");
    public static readonly AdPlacement StationFuelBoughtWithCoins = Row(AD_Placeholders.fuelByCoinInter, "fuelfill_trigr_bycoin_inter");

    // A level's result, by mode: Obstacle, Parking and Racing share one switch.
    public static readonly AdPlacement CareerCompleted = Row(AD_Placeholders.CareerComInter, "career_lvl_com_inter_");
    public static readonly AdPlacement CareerFailed = Row(AD_Placeholders.CareerComInter, "career_lvl_fail_inter_");
    public static readonly AdPlacement ObstacleCompleted = Row(AD_Placeholders.ObstacleComInter, "obstacle_lvl_com_inter_");
    public static readonly AdPlacement ObstacleFailed = Row(AD_Placeholders.ObstacleComInter, "obstacle_lvl_fail_inter_");
    public static readonly AdPlacement ParkingCompleted = Row(AD_Placeholders.ObstacleComInter, "parking_lvl_com_inter_");
    public static readonly AdPlacement ParkingFailed = Row(AD_Placeholders.ObstacleComInter, "parking_lvl_fail_inter_");
    public static readonly AdPlacement RacingCompleted = Row(AD_Placeholders.ObstacleComInter, "racing_lvl_com_inter_");
    public static readonly AdPlacement RacingFailed = Row(AD_Placeholders.ObstacleComInter, "racing_lvl_fail_inter_");
    public static readonly AdPlacement MissionCompleted = Row(AD_Placeholders.OpenWorldMissionCom, "mission_com_inter_");
    public static readonly AdPlacement MissionFailed = Row(AD_Placeholders.OpenWorldMissionCom, "mission_fail_inter_");

    // The menu buttons' interstitials: each is named after its button's value, as the button reports it.
    public static readonly AdPlacement ModeSelection = Button(InterstitialAdPlacement.mode_sltn_inter, AD_Placeholders.modeSelectionInter);
    public static readonly AdPlacement SettingsSaved = Button(InterstitialAdPlacement.setting_save_inter, AD_Placeholders.MenuSettingSaveBtnInter);
    public static readonly AdPlacement ExitDeclined = Button(InterstitialAdPlacement.exit_no_inter, AD_Placeholders.ExitNoBtnInter);
    public static readonly AdPlacement LevelSelection = Button(InterstitialAdPlacement.lvl_sltn_inter, AD_Placeholders.levelSelectionInter);
    public static readonly AdPlacement ModeBack = Button(InterstitialAdPlacement.mode_bck_inter, AD_Placeholders.ModeBckBtnInter);
    public static readonly AdPlacement LevelSelectionBack = Button(InterstitialAdPlacement.lvlsltn_bck_Inter, AD_Placeholders.LevelSltnBckBtnInter);
    public static readonly AdPlacement BusChosen = Button(InterstitialAdPlacement.player_nxt_inter, AD_Placeholders.PlayerSelectionLoadingAfterInter);
    public static readonly AdPlacement BusSelectionBack = Button(InterstitialAdPlacement.player_bck_inter, AD_Placeholders.PlayerSltnBackBtnInter);
    public static readonly AdPlacement DailyRewardBack = Button(InterstitialAdPlacement.daily_bck_inter, AD_Placeholders.DailyBackBtnInter);
    public static readonly AdPlacement StoreBack = Button(InterstitialAdPlacement.store_bck_inter, AD_Placeholders.StoreBackBtnInter);
    public static readonly AdPlacement PauseButton = Button(InterstitialAdPlacement.pause_btn_inter, AD_Placeholders.PauseBtnInter);

    // Rewarded videos.
    public static readonly AdPlacement FuelRefillVideo = Row(AD_Placeholders.Default, "fuelfill_rwd");
    public static readonly AdPlacement StationFuelVideo = Row(AD_Placeholders.Default, "fuelfill_trigr__rwd");
    public static readonly AdPlacement SkipLevelVideo = Row(AD_Placeholders.Default, "skip_Lvl_called");

    /// <summary>Every row, in the order above.</summary>
    public static IReadOnlyList<AdPlacement> All => Rows;

    /// <summary>The row of a menu button's placement, or null for a value outside the table.</summary>
    public static AdPlacement? ForButton(InterstitialAdPlacement button) =>
        Enum.IsDefined(button) ? Rows.Find(r => r.Name == button.ToString()) : null;

    private static AdPlacement Row(AD_Placeholders placeholder, string name)
    {
        var row = new AdPlacement(placeholder, name);
        Rows.Add(row);
        return row;
    }

    private static AdPlacement Button(InterstitialAdPlacement button, AD_Placeholders placeholder) => Row(placeholder, button.ToString());
}
