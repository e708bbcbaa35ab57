namespace Busway.Game.Monetization;

/// <summary>The menu buttons that may bring an interstitial, as an <see cref="InterstitialAdCaller"/> names them.</summary>
public enum InterstitialAdPlacement
{
    mode_sltn_inter = 0,
    setting_save_inter = 1,
    exit_no_inter = 2,
    lvl_sltn_inter = 3,
    mode_bck_inter = 4,
    lvlsltn_bck_Inter = 5,
    player_nxt_inter = 6,
    player_bck_inter = 7,
    daily_bck_inter = 8,
    store_bck_inter = 9,
    pause_btn_inter = 10,
}
