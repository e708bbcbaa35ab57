using Busway.Platform.Scene;

namespace Busway.Game.Monetization;

/// <summary>
/// Lets a menu button ask for an interstitial under a named placement; what the button does next runs as the
/// complete action, once the ad is over or at once without one.
/// </summary>
public sealed class InterstitialAdCaller : Behaviour
{
    public InterstitialAdPlacement adPlacement;

    /// <summary>What to do once the ad is done; set in the scene.</summary>
    public SceneEvent AdCompleteAction { get; } = new();

    /// <summary>The placement's own remote switch, or null for a value outside the table.</summary>
    public static AD_Placeholders? SwitchFor(InterstitialAdPlacement placement) => placement switch
    {
        InterstitialAdPlacement.mode_sltn_inter => AD_Placeholders.modeSelectionInter,
        InterstitialAdPlacement.setting_save_inter => AD_Placeholders.MenuSettingSaveBtnInter,
        InterstitialAdPlacement.exit_no_inter => AD_Placeholders.ExitNoBtnInter,
        InterstitialAdPlacement.lvl_sltn_inter => AD_Placeholders.levelSelectionInter,
        InterstitialAdPlacement.mode_bck_inter => AD_Placeholders.ModeBckBtnInter,
        InterstitialAdPlacement.lvlsltn_bck_Inter => AD_Placeholders.LevelSltnBckBtnInter,
        InterstitialAdPlacement.player_nxt_inter => AD_Placeholders.PlayerSelectionLoadingAfterInter,
        InterstitialAdPlacement.player_bck_inter => AD_Placeholders.PlayerSltnBackBtnInter,
        InterstitialAdPlacement.daily_bck_inter => AD_Placeholders.DailyBackBtnInter,
        InterstitialAdPlacement.store_bck_inter => AD_Placeholders.StoreBackBtnInter,
        InterstitialAdPlacement.pause_btn_inter => AD_Placeholders.PauseBtnInter,
        _ => null,
    };

    /// <summary>Bound to the button.</summary>
    public void ShowInterStitialAd()
    {
        if (SwitchFor(adPlacement) is not { } member)
        {
            Log.Warning("Unknown ad placement");
            return;
        }

        Tamlo_AdsManager.ShowInterstitial(member, adPlacement.ToString(), AdCompleteAction.Invoke);
    }
}
