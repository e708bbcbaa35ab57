using Busway.Game.Monetization;
using Busway.Platform.Hosting;
using Busway.Platform.Services;

namespace Busway.Game.Content.Scenes;

/// <summary>
/// The remote configuration's entries as the scene authors them: one per key the game reads, with the value a first
/// run uses until a fetch arrives. They match the bundled <c>remote-config.json</c>, so a player who never gets a
/// fetch through plays the game as shipped.
/// </summary>
public static class RemoteConfigDefaults
{
    /// <summary>The switches on by default; every other bool entry is off.</summary>
    private static readonly AD_Placeholders[] On =
    [
        AD_Placeholders.AdmobAppOpen, AD_Placeholders.CanShowAppOpen, AD_Placeholders.CanShowAppOpenOnStart,
        AD_Placeholders.AdmobBanner, AD_Placeholders.CanShowBanner, AD_Placeholders.CanShowAdaptiveBanner,
        AD_Placeholders.AdmobInterstitial, AD_Placeholders.CanShowInterstitial,
        AD_Placeholders.modeSelectionInter, AD_Placeholders.MenuSettingSaveBtnInter, AD_Placeholders.ExitNoBtnInter,
        AD_Placeholders.DailyBackBtnInter, AD_Placeholders.StoreBackBtnInter, AD_Placeholders.levelSelectionInter,
        AD_Placeholders.ModeBckBtnInter, AD_Placeholders.LevelSltnBckBtnInter, AD_Placeholders.PlayerSelectionLoadingAfterInter,
        AD_Placeholders.PlayerSltnBackBtnInter, AD_Placeholders.PauseBtnInter, AD_Placeholders.CareerComInter,
        AD_Placeholders.ObstacleComInter, AD_Placeholders.OpenWorldMissionCom, AD_Placeholders.AdAfterPick,
        AD_Placeholders.fuelByCoinInter, AD_Placeholders.CanShowRewarded, AD_Placeholders.SkipGameAniInter,
        AD_Placeholders.UseNoInternetPopup, AD_Placeholders.CanShowRateUs,
    ];

    private static readonly AD_Placeholders[] Off =
    [
        AD_Placeholders.HideAllAds, AD_Placeholders.AdmobAdaptiveBanner, AD_Placeholders.AdmobRewardedVideo,
        AD_Placeholders.CanShowUpdatePanel,
    ];

    private static readonly (AD_Placeholders Member, int Value)[] Numbers =
    [
        (AD_Placeholders.interCappingTime, 30),
        (AD_Placeholders.CurrentVersion, 1),
        (AD_Placeholders.StartRateUsAtlevel, 3),
        (AD_Placeholders.RateUsLvlCapCount, 3),
        (AD_Placeholders.OpeneWorldRateUsTime, 120),
    ];

    /// <summary>A fresh list of the entries, in key order.</summary>
    public static List<RemoteConfigVariable> Create()
    {
        var entries = new List<RemoteConfigVariable>();
        entries.AddRange(On.Select(m => new RemoteConfigVariable { placeholderName = m, variableType = RemoteConfigVariableType.BoolType, boolValue = true }));
        entries.AddRange(Off.Select(m => new RemoteConfigVariable { placeholderName = m, variableType = RemoteConfigVariableType.BoolType, boolValue = false }));
        entries.AddRange(Numbers.Select(n => new RemoteConfigVariable
        {
            placeholderName = n.Member, variableType = RemoteConfigVariableType.IntegerType, integerValue = n.Value,
        }));
        entries.Sort((a, b) => a.placeholderName.CompareTo(b.placeholderName));
        return entries;
    }

    /// <summary>
    /// The client for the host's remote configuration: one registered on the host as it is, else one made from the
    /// <see cref="RemoteConfigSettings"/> the executable registered; null when neither is there (nothing to fetch).
    /// </summary>
    public static RemoteConfigClient? ClientFor(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (host.Services.Find<RemoteConfigClient>() is { } client) return client;
        return host.Services.Find<RemoteConfigSettings>() is { } settings ? new RemoteConfigClient(settings) : null;
    }
}
