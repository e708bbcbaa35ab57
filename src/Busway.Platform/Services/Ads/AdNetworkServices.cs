namespace Busway.Platform.Services.Ads;

/// <summary>
/// The ad network SDKs this run may use, registered in the host's services by whoever starts the game (the
/// desktop from its settings file, tests with their own). Absent, or a network null: that network shows no ads.
/// </summary>
public sealed class AdNetworkServices
{
    public IAdNetworkSdk? Primary { get; init; }

    public IAdNetworkSdk? Mediation { get; init; }
}
