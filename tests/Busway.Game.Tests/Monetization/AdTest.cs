using Busway.Game.Content.Scenes;
using Busway.Game.Monetization;
using Busway.Platform.Hosting;
using Busway.Platform.Services.Ads;

namespace Busway.Game.Tests.Monetization;

/// <summary>The ad system on a headless host: a configuration store from the game's authored entries with a test's switches, and two networks.</summary>
internal static class AdTest
{
    public static RemoteConfigManager Store(GameHost host, IEnumerable<(AD_Placeholders Member, bool Value)> switches, int cappingSeconds = 30)
    {
        var entries = RemoteConfigDefaults.Create();
        foreach (var (member, value) in switches) entries.Find(e => e.placeholderName == member)!.boolValue = value;
        entries.Find(e => e.placeholderName == AD_Placeholders.interCappingTime)!.integerValue = cappingSeconds;
        return host.CreateObject("RemoteConfig").AddComponent<RemoteConfigManager>(m => m.remoteConfigVariables.AddRange(entries));
    }

    /// <summary>Hands the networks to the host and builds the ad system's objects, as a scene does.</summary>
    public static void Build(GameHost host, IAdNetworkSdk? primary, IAdNetworkSdk? mediation)
    {
        host.Services.TryRegister(new AdNetworkServices { Primary = primary, Mediation = mediation });
        AdServiceObjects.EnsureAds(host);
    }
}
