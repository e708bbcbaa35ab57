using Busway.Platform.Scene;

namespace Busway.Game.Monetization;

/// <summary>Shows the rectangle banner while its object is on screen: a screen that should carry one holds this.</summary>
public sealed class AdaptiveBannerCaller : Behaviour
{
    protected override void OnEnable()
    {
        Log.Debug("calladpEnable");
        Tamlo_AdsManager.ShowAdaptiveBanner();
    }

    protected override void OnDisable() => Tamlo_AdsManager.HideAdaptiveBanner();
}
