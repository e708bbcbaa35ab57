namespace Busway.Game.Monetization;

/// <summary>Whether the mediation network serves its test units or the live ones from the settings.</summary>
public enum AdsType
{
    TestAds = 0,
    LiveAds = 1,
}
