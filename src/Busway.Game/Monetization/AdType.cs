namespace Busway.Game.Monetization;

/// <summary>Whether the first network serves its test units or the live ones from the settings.</summary>
public enum AdType
{
    TestAds = 0,
    LiveAds = 1,
}
