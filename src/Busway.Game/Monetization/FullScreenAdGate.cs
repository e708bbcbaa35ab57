using Busway.Platform.Services.Ads;

namespace Busway.Game.Monetization;

/// <summary>
/// The one full-screen ad on screen, whichever network shows it. Both ad network managers take the gate before they
/// show an interstitial, a rewarded video or an app-open ad, and give it back on that ad's close or failed show, so
/// a second full-screen ad is never even asked of a network while one is up. One per host, in its services.
/// </summary>
public sealed class FullScreenAdGate
{
    private object? holder;

    /// <summary>The format of the ad holding the gate, or null while the screen is free.</summary>
    public AdFormat? Showing { get; private set; }

    public bool IsFree => holder is null;

    /// <summary>Takes the gate for <paramref name="owner"/>'s ad of <paramref name="format"/>; false, and nothing changes, while another ad holds it.</summary>
    public bool TryTake(object owner, AdFormat format)
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (holder is not null) return false;
        holder = owner;
        Showing = format;
        return true;
    }

    /// <summary>Gives the gate back when <paramref name="owner"/>'s ad of <paramref name="format"/> holds it; a late notice of another ad changes nothing.</summary>
    public void Release(object owner, AdFormat format)
    {
        if (holder != owner || Showing != format) return;
        holder = null;
        Showing = null;
    }
}
