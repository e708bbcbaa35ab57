namespace Busway.Platform.Services.Ads;

/// <summary>The ad formats an ad network serves.</summary>
public enum AdFormat
{
    Banner,
    Rectangle,
    Interstitial,
    Rewarded,
    AppOpen,
}
