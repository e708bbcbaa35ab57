using Busway.Platform.Hosting;

namespace Busway.Platform.Services.Ads;

/// <summary>
/// An in-process ad network that behaves as an SDK does: it initialises after a moment, loads each unit after a
/// latency that may end without an ad (no network, no fill, a seeded internal error), shows full-screen ads and
/// banners through the game's <see cref="IAdSurface"/>, and reports everything on its worker's thread, revenue in
/// micros. Operations are called on the main thread; the state they share with the worker is under one lock.
/// </summary>
public sealed class SimulatedAdNetwork : IAdNetworkSdk
{
    /// <summary>The extra parameter that makes a banner created without a size adaptive.</summary>
    public const string AdaptiveBannerParameter = "adaptive_banner";

    private const double InitSeconds = 0.3;

    private readonly AdNetworkSettings settings;
    private readonly IAdWorker worker;
    private readonly Func<bool> isNetworkReachable;
    private readonly Random random;
    private readonly Lock gate = new();
    private readonly Dictionary<string, Slot> slots = new(StringComparer.Ordinal);
    private bool initStarted;
    private volatile bool initialized;
    private AdSession? onScreen;
    private float scaleFactor = 1;

    public SimulatedAdNetwork(AdNetworkSettings settings, IAdWorker worker, Func<bool> isNetworkReachable, int seed)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(worker);
        ArgumentNullException.ThrowIfNull(isNetworkReachable);
        this.settings = settings;
        this.worker = worker;
        this.isNetworkReachable = isNetworkReachable;
        random = new Random(seed);
        // TryAdd keeps the first entry, so if two formats share an identifier, the unit serves the
        // format that comes first in the enumeration.
        foreach (var format in Enum.GetValues<AdFormat>())
        {
            var unit = settings.UnitFor(format);
            if (unit.Length > 0) slots.TryAdd(unit, new Slot(format));
            slots.TryAdd(TestUnit(format), new Slot(format));
        }
    }

    /// <summary>The unit every build may use for test ads of <paramref name="format"/>; it serves as a live one does.</summary>
    public static string TestUnit(AdFormat format) => format switch
    {
        AdFormat.Banner => "0000000000000ba0",
        AdFormat.Rectangle => "0000000000000ec0",
        AdFormat.Interstitial => "00000000000001a0",
        AdFormat.Rewarded => "0000000000000ee0",
        _ => "0000000000000a00",
    };

    public string Network => settings.Network;

    public bool HasSdkKey => settings.SdkKey.Length > 0;

    public bool IsInitialized => initialized;

    /// <summary>Where the creatives are drawn; without one every show fails.</summary>
    public IAdSurface? Surface { get; set; }

    public event Action<AdNotice>? Notice;

    /// <summary>The window the banners are sized for; without one the screen reads as 0 pixels wide.</summary>
    public ScreenInfo? Screen { get; set; }

    public float ScaleFactor
    {
        get => scaleFactor;
        set
        {
            if (!(value > 0)) throw new ArgumentOutOfRangeException(nameof(value), value, "An ad network's scale factor must be positive.");
            scaleFactor = value;
        }
    }

    // A desktop window has no notch or rounded corners: its safe area is all of it.
    public int SafeAreaWidth => Screen?.Width ?? 0;

    public int ScreenWidth => Screen?.Width ?? 0;

    public string UnitId(AdFormat format) => settings.UnitFor(format);

    /// <summary>As a phone network sizes it: the width asked for, and 15 % of the screen's height kept within 50 to 90.</summary>
    public AdSize AnchoredAdaptiveBannerSize(int width)
    {
        var height = Screen is null ? 0 : (int)(Screen.Height / scaleFactor * 0.15f);
        return new AdSize(Math.Max(0, width), Math.Clamp(height, 50, 90));
    }

    /// <summary>
    /// The size the banner unit's creative is made for: the size it was loaded at; else, with its "adaptive_banner"
    /// parameter "true", the anchored adaptive size across the screen; else the format's standard size. Null for a
    /// unit that is not a banner.
    /// </summary>
    public AdSize? BannerSize(string unitId)
    {
        lock (gate)
        {
            if (!slots.TryGetValue(unitId, out var slot) || slot.Format is not (AdFormat.Banner or AdFormat.Rectangle)) return null;
            if (slot.Size is { } size) return size;
            if (slot.Parameters.TryGetValue(AdaptiveBannerParameter, out var adaptive) && adaptive == "true")
            {
                return AnchoredAdaptiveBannerSize((int)(ScreenWidth / scaleFactor));
            }

            return slot.Format == AdFormat.Rectangle ? AdSize.MediumRectangle : AdSize.Standard;
        }
    }

    /// <summary>The value of a unit's extra parameter, or null when it was never set.</summary>
    public string? ExtraParameter(string unitId, string name)
    {
        lock (gate) return slots.TryGetValue(unitId, out var slot) && slot.Parameters.TryGetValue(name, out var value) ? value : null;
    }

    public void SetExtraParameter(string unitId, string name, string value)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(value);
        lock (gate)
        {
            if (slots.TryGetValue(unitId, out var slot)) slot.Parameters[name] = value;
        }
    }

    public void Initialize()
    {
        lock (gate)
        {
            // The flag is set before the start is scheduled, so a second call during the 0.3
            // seconds does not start it twice.
            if (!HasSdkKey || initStarted) return;
            initStarted = true;
        }

        worker.Schedule(InitSeconds, () =>
        {
            // Set before the notice goes out, so a handler can load as soon as it hears
            // Initialized.
            initialized = true;
            Raise(new AdNotice(AdNoticeKind.Initialized, Network, AdFormat.Banner, ""));
        });
    }

    public void Load(string unitId, AdPosition position = AdPosition.BottomCentre) => Load(unitId, position, null);

    public void LoadBanner(string unitId, AdSize size, AdPosition position) => Load(unitId, position, size);

    private void Load(string unitId, AdPosition position, AdSize? size)
    {
        Slot? slot;
        int generation = 0;
        double roll = 0, latency = 0;
        int creative = 0;
        lock (gate)
        {
            if (slots.TryGetValue(unitId, out slot) && initialized)
            {
                generation = ++slot.Generation;
                slot.State = SlotState.Loading;
                slot.Position = position;
                slot.Size = size;
                if (slot.BannerVisible) Surface?.HideBanner(slot.Format, Network);
                roll = random.NextDouble();
                latency = settings.LoadSeconds * (0.5 + random.NextDouble());
                creative = random.Next(1000);
            }
        }

        if (slot is null)
        {
            worker.Post(() => Raise(new AdNotice(AdNoticeKind.LoadFailed, Network, AdFormat.Banner, unitId) { Error = "unknown ad unit" }));
            return;
        }

        if (!initialized)
        {
            worker.Post(() => Raise(new AdNotice(AdNoticeKind.LoadFailed, Network, slot.Format, unitId) { Error = "SDK not initialised" }));
            return;
        }

        worker.Schedule(latency, () => CompleteLoad(unitId, slot, generation, roll, creative));
    }

    public bool IsReady(string unitId)
    {
        lock (gate) return slots.TryGetValue(unitId, out var slot) && slot.State == SlotState.Ready;
    }

    public void Show(string unitId, string? placement = null)
    {
        Slot? slot;
        lock (gate) slots.TryGetValue(unitId, out slot);
        if (slot is null)
        {
            worker.Post(() => Raise(new AdNotice(AdNoticeKind.FailedToShow, Network, AdFormat.Banner, unitId) { Error = "unknown ad unit", Placement = placement }));
            return;
        }

        // Banners take their own path: showing one that is not loaded raises no FailedToShow.
        if (slot.Format is AdFormat.Banner or AdFormat.Rectangle)
        {
            ShowBanner(unitId, slot);
            return;
        }

        string? problem = null;
        AdSession? session = null;
        long micros = 0;
        lock (gate)
        {
            // The first failing test names the problem, so a unit that is not ready reports that
            // even when another ad covers the screen.
            if (slot.State != SlotState.Ready) problem = "ad not ready";
            else if (Surface is null) problem = "nowhere to show the ad";
            else if (onScreen is not null || Surface.IsShowingFullScreen) problem = "another ad is on screen";
            else
            {
                // State and onScreen change under the same lock as the tests, so a repeated Show
                // finds the unit no longer ready.
                slot.State = SlotState.Showing;
                session = new AdSession(slot.Format, Network, unitId, slot.Creative, settings.RewardSeconds, Rewarded, Closed);
                onScreen = session;
                micros = Revenue(slot.Format);
            }
        }

        if (session is null)
        {
            worker.Post(() => Raise(new AdNotice(AdNoticeKind.FailedToShow, Network, slot.Format, unitId) { Error = problem, Placement = placement }));
            return;
        }

        // Called outside the lock, so the surface's code does not run while the gate is held. A
        // session exists only if Surface was set above.
        Surface!.ShowFullScreen(session);
        // Both notices share one piece of work, which keeps Paid directly after Opened.
        worker.Post(() =>
        {
            Raise(new AdNotice(AdNoticeKind.Opened, Network, slot.Format, unitId) { Placement = placement });
            Raise(new AdNotice(AdNoticeKind.Paid, Network, slot.Format, unitId) { RevenueMicros = micros, Placement = placement });
        });
    }

    public void Hide(string unitId)
    {
        Slot? slot;
        lock (gate)
        {
            if (!slots.TryGetValue(unitId, out slot) || slot.Format is not (AdFormat.Banner or AdFormat.Rectangle)) return;
            // State is left alone, so a loaded banner can be shown again without another load.
            slot.BannerVisible = false;
        }

        Surface?.HideBanner(slot.Format, Network);
    }

    public void Destroy(string unitId)
    {
        Slot? slot;
        lock (gate)
        {
            // A unit on screen is left as it is, because its session is still open and Closed will
            // empty the slot.
            if (!slots.TryGetValue(unitId, out slot) || slot.State == SlotState.Showing) return;
            // Moves past the number held by a load in flight, so its completion is dropped without
            // a notice.
            slot.Generation++;
            slot.State = SlotState.Empty;
            slot.BannerVisible = false;
        }

        if (slot.Format is AdFormat.Banner or AdFormat.Rectangle) Surface?.HideBanner(slot.Format, Network);
    }

    private void ShowBanner(string unitId, Slot slot)
    {
        bool draw;
        long micros = 0;
        lock (gate)
        {
            slot.BannerVisible = true;
            draw = slot.State == SlotState.Ready;
            // Pays once per loaded creative: hiding and showing the banner again earns nothing
            // until CompleteLoad clears Paid.
            if (draw && !slot.Paid)
            {
                slot.Paid = true;
                micros = Revenue(slot.Format);
            }
        }

        if (!draw) return;
        Surface?.ShowBanner(slot.Format, Network, slot.Creative, slot.Position, () => Clicked(unitId, slot.Format));
        // Zero means nothing was earned by this call, which works because the lowest revenue drawn
        // is 200.
        if (micros > 0) worker.Post(() => Raise(new AdNotice(AdNoticeKind.Paid, Network, slot.Format, unitId) { RevenueMicros = micros }));
    }

    // On the worker: the outcome was drawn when the load started, so a seed repeats a run; the network is judged now.
    private void CompleteLoad(string unitId, Slot slot, int generation, double roll, int creative)
    {
        string? error = null;
        lock (gate)
        {
            if (slot.Generation != generation || slot.State != SlotState.Loading) return;
            // One roll decides both rates, with FillRate applied to what errors leave over. With
            // ErrorRate 0.1 and FillRate 0.8 the limit is 0.1 + 0.9 * 0.8 = 0.82: below 0.1 is an
            // error, from 0.1 up to 0.82 an ad, and from 0.82 no fill.
            if (!isNetworkReachable()) error = "no network";
            else if (roll < settings.ErrorRate) error = "internal error";
            else if (roll >= settings.ErrorRate + (1 - settings.ErrorRate) * settings.FillRate) error = "no fill";
            slot.State = error is null ? SlotState.Ready : SlotState.Empty;
            slot.Creative = creative;
            slot.Paid = false;
        }

        // Raised directly, since this already runs on the worker, and after the lock so that
        // handlers do not run inside it.
        Raise(error is null
            ? new AdNotice(AdNoticeKind.Loaded, Network, slot.Format, unitId)
            : new AdNotice(AdNoticeKind.LoadFailed, Network, slot.Format, unitId) { Error = error });
    }

    /// <summary>
    /// Leaves the slot alone, as the ad stays up until closed. The session allows a reward only
    /// before its close, so RewardEarned is posted ahead of Closed.
    /// </summary>
    private void Rewarded(AdSession session) =>
        worker.Post(() => Raise(new AdNotice(AdNoticeKind.RewardEarned, Network, session.Format, session.UnitId)));

    private void Closed(AdSession session)
    {
        lock (gate)
        {
            // Only a slot still Showing is emptied; if a new Load was started during the ad, its
            // Loading state is kept.
            if (slots.TryGetValue(session.UnitId, out var slot) && slot.State == SlotState.Showing) slot.State = SlotState.Empty;
            if (onScreen == session) onScreen = null;
        }

        Surface?.CloseFullScreen(session);
        worker.Post(() => Raise(new AdNotice(AdNoticeKind.Closed, Network, session.Format, session.UnitId)));
    }

    private void Clicked(string unitId, AdFormat format) =>
        worker.Post(() => Raise(new AdNotice(AdNoticeKind.Clicked, Network, format, unitId)));

    // Micros per impression, in the range each format earns; callers hold the lock.
    private long Revenue(AdFormat format)
    {
        // The upper bound is exclusive, so a banner earns 200 to 999 micros; 8,000 micros is 0.008
        // of the currency unit.
        var (low, high) = format switch
        {
            AdFormat.Rewarded => (8_000, 25_000),
            AdFormat.Interstitial => (4_000, 15_000),
            AdFormat.AppOpen => (3_000, 10_000),
            AdFormat.Rectangle => (500, 2_000),
            _ => (200, 1_000),
        };
        return random.NextInt64(low, high);
    }

    private void Raise(AdNotice notice) => Notice?.Invoke(notice);

    private enum SlotState
    {
        /// <summary>
        /// The first value is the enum's default, so a new slot starts out Empty.
        /// </summary>
        Empty,
        Loading,
        Ready,
        Showing,
    }

    private sealed class Slot(AdFormat format)
    {
        public AdFormat Format { get; } = format;

        public SlotState State { get; set; }

        public int Generation { get; set; }

        public int Creative { get; set; }

        public bool BannerVisible { get; set; }

        public bool Paid { get; set; }

        public AdPosition Position { get; set; } = AdPosition.BottomCentre;

        public AdSize? Size { get; set; }

        public Dictionary<string, string> Parameters { get; } = new(StringComparer.Ordinal);
    }
}
