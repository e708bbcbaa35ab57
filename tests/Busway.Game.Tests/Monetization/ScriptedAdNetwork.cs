using Busway.Platform.Services.Ads;

namespace Busway.Game.Tests.Monetization;

/// <summary>
/// An ad network SDK a test drives by hand: loads wait until the test completes them (or complete at once with
/// <see cref="AutoLoad"/>), a show opens a session the test ends with <see cref="Earn"/> and <see cref="Close"/>,
/// and every notice is raised at once, as a network's thread would, for the manager to take in its next frame.
/// </summary>
internal sealed class ScriptedAdNetwork(string network) : IAdNetworkSdk
{
    private string? lastClosed;

    public event Action<AdNotice>? Notice;

    public string Network { get; } = network;

    public bool HasSdkKey { get; set; } = true;

    public bool IsInitialized { get; private set; }

    /// <summary>Every load succeeds as soon as it is asked for.</summary>
    public bool AutoLoad { get; set; }

    /// <summary>The next full-screen show fails even with an ad ready.</summary>
    public bool FailNextShow { get; set; }

    public HashSet<string> Loading { get; } = [];

    /// <summary>The size each banner unit was last loaded at.</summary>
    public Dictionary<string, AdSize> BannerSizes { get; } = [];

    public Dictionary<(string Unit, string Name), string> Parameters { get; } = [];

    public float ScaleFactor { get; set; } = 1;

    public int SafeAreaWidth { get; set; } = 1280;

    public int ScreenWidth { get; set; } = 1280;

    public HashSet<string> Ready { get; } = [];

    public HashSet<string> Visible { get; } = [];

    public List<string> ShowCalls { get; } = [];

    /// <summary>The placement of every full-screen ad that opened, in order.</summary>
    public List<string?> Placements { get; } = [];

    /// <summary>Every full-screen ad is closed by the player as soon as it opens.</summary>
    public bool AutoClose { get; set; }

    /// <summary>The full-screen ad on screen, or null.</summary>
    public Session? Open { get; private set; }

    public Session? LastSession { get; private set; }

    /// <summary>The screen this network draws on, shared with another network; it refuses a second full-screen ad, as the game's does.</summary>
    public SharedScreen? Screen { get; init; }

    public int Sessions { get; private set; }

    public string UnitId(AdFormat format) => $"{Network}-{format}";

    public AdFormat FormatOf(string unit) => Enum.Parse<AdFormat>(unit[(Network.Length + 1)..]);

    public void Initialize()
    {
        if (IsInitialized || !HasSdkKey) return;
        IsInitialized = true;
        Raise(AdNoticeKind.Initialized, UnitId(AdFormat.Banner));
    }

    public void Load(string unitId, AdPosition position = AdPosition.BottomCentre)
    {
        Ready.Remove(unitId);
        Loading.Add(unitId);
        if (AutoLoad) Complete(unitId, true);
    }

    public void LoadBanner(string unitId, AdSize size, AdPosition position)
    {
        BannerSizes[unitId] = size;
        Load(unitId, position);
    }

    public void SetExtraParameter(string unitId, string name, string value) => Parameters[(unitId, name)] = value;

    public AdSize AnchoredAdaptiveBannerSize(int width) => new(width, 50);

    public bool IsReady(string unitId) => Ready.Contains(unitId);

    public void Show(string unitId, string? placement = null)
    {
        ShowCalls.Add(unitId);
        var format = FormatOf(unitId);
        if (format is AdFormat.Banner or AdFormat.Rectangle)
        {
            Visible.Add(unitId);
            return;
        }

        if (!Ready.Contains(unitId) || Open is not null || FailNextShow)
        {
            FailNextShow = false;
            Raise(AdNoticeKind.FailedToShow, unitId);
            return;
        }

        if (Screen?.Up is { } other)
        {
            Screen.Overlaps.Add($"{unitId} asked for over {other.Unit}");
            Raise(AdNoticeKind.FailedToShow, unitId);
            return;
        }

        Ready.Remove(unitId);
        Open = LastSession = new Session(unitId, format);
        if (Screen is not null) Screen.Up = Open;
        Sessions++;
        lastClosed = null;
        Placements.Add(placement);
        Raise(AdNoticeKind.Opened, unitId);
        Notice?.Invoke(new AdNotice(AdNoticeKind.Paid, Network, format, unitId) { RevenueMicros = 4200 });
        if (AutoClose) Close();
    }

    public void Hide(string unitId) => Visible.Remove(unitId);

    public void Destroy(string unitId)
    {
        Ready.Remove(unitId);
        Loading.Remove(unitId);
    }

    public void Complete(string unitId, bool ok)
    {
        if (!Loading.Remove(unitId)) return;
        if (ok) Ready.Add(unitId);
        Raise(ok ? AdNoticeKind.Loaded : AdNoticeKind.LoadFailed, unitId, ok ? null : "no fill");
    }

    public void CompleteAll(bool ok = true)
    {
        foreach (var unit in Loading.ToList()) Complete(unit, ok);
    }

    /// <summary>The video on screen has run to the end.</summary>
    public void Earn()
    {
        if (Open is not { Format: AdFormat.Rewarded } open) return;
        open.Earned = true;
        Raise(AdNoticeKind.RewardEarned, open.Unit);
    }

    public void Close()
    {
        if (Open is not { } open) return;
        Open = null;
        if (Screen?.Up == open) Screen.Up = null;
        open.Closed = true;
        lastClosed = open.Format == AdFormat.Rewarded && !open.Earned ? open.Unit : null;
        Raise(AdNoticeKind.Closed, open.Unit);
    }

    /// <summary>A reward notice that comes after its video was closed: it must pay nothing.</summary>
    public void LateReward()
    {
        if (lastClosed is null) return;
        Raise(AdNoticeKind.RewardEarned, lastClosed);
        lastClosed = null;
    }

    private void Raise(AdNoticeKind kind, string unit, string? error = null) =>
        Notice?.Invoke(new AdNotice(kind, Network, FormatOf(unit), unit) { Error = error });

    /// <summary>The one screen both networks draw on: the full-screen ad up, and every show asked for over it.</summary>
    internal sealed class SharedScreen
    {
        public Session? Up { get; set; }

        public List<string> Overlaps { get; } = [];
    }

    internal sealed class Session(string unit, AdFormat format)
    {
        public string Unit { get; } = unit;

        public AdFormat Format { get; } = format;

        public bool Earned { get; set; }

        public bool Closed { get; set; }
    }
}
