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

    /// <summary>Bound to the button.</summary>
    public void ShowInterStitialAd()
    {
        if (AdPlacements.ForButton(adPlacement) is not { } placement)
        {
            Log.Warning("Unknown ad placement");
            return;
        }

        Tamlo_AdsManager.ShowInterstitial(placement, AdCompleteAction.Invoke);
    }
}
