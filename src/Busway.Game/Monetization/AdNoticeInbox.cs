using System.Collections.Concurrent;
using Busway.Platform.Services.Ads;

namespace Busway.Game.Monetization;

/// <summary>
/// Takes an ad network's notices on whatever thread they arrive and hands them to the main thread in order, when
/// a manager drains it from its frame callback.
/// </summary>
public sealed class AdNoticeInbox : IDisposable
{
    private readonly ConcurrentQueue<AdNotice> queue = new();
    private readonly IAdNetworkSdk sdk;

    public AdNoticeInbox(IAdNetworkSdk sdk)
    {
        ArgumentNullException.ThrowIfNull(sdk);
        this.sdk = sdk;
        sdk.Notice += queue.Enqueue;
    }

    public int Count => queue.Count;

    /// <summary>Handles every notice that arrived so far, oldest first; a notice that arrives meanwhile waits for the next drain.</summary>
    public void Drain(Action<AdNotice> handle)
    {
        for (var n = queue.Count; n > 0 && queue.TryDequeue(out var notice); n--) handle(notice);
    }

    public void Dispose() => sdk.Notice -= queue.Enqueue;
}
