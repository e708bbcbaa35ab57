namespace Busway.Platform.Services.Ads;

/// <summary>
/// One full-screen ad on screen, as the surface sees it: what to draw, how long a rewarded video runs, and the
/// player's answers (the reward earned, the ad closed), which go back to the network. Main thread only.
/// </summary>
public sealed class AdSession
{
    private readonly Action<AdSession> onReward;
    private readonly Action<AdSession> onClose;

    internal AdSession(AdFormat format, string network, string unitId, int creative, double rewardSeconds,
        Action<AdSession> onReward, Action<AdSession> onClose)
    {
        Format = format;
        Network = network;
        UnitId = unitId;
        Creative = creative;
        RewardSeconds = rewardSeconds;
        this.onReward = onReward;
        this.onClose = onClose;
    }

    public AdFormat Format { get; }

    public string Network { get; }

    public string UnitId { get; }

    /// <summary>Which house ad to draw; the surface picks among its designs by it.</summary>
    public int Creative { get; }

    /// <summary>Seconds of real time a rewarded video must run before its reward is earned.</summary>
    public double RewardSeconds { get; }

    public bool RewardEarned { get; private set; }

    public bool IsClosed { get; private set; }

    /// <summary>The rewarded video ran to the end. Once per session, never after the close.</summary>
    public void EarnReward()
    {
        if (Format != AdFormat.Rewarded || RewardEarned || IsClosed) return;
        RewardEarned = true;
        onReward(this);
    }

    /// <summary>The player closed the ad. A rewarded video closed before <see cref="EarnReward"/> pays nothing.</summary>
    public void Close()
    {
        if (IsClosed) return;
        IsClosed = true;
        onClose(this);
    }
}
