using System.Collections;
using Busway.Game.Core;
using Busway.Game.Monetization;
using Busway.Platform.Rendering;
using Busway.Platform.Scene;
using Busway.Platform.Time;
using Busway.Platform.UI;

namespace Busway.Game.Frontend;

/// <summary>
/// The rate-us prompt: the game's rating panel (five stars and a refusal) offered by the level-complete path and,
/// in the open world, after a remotely set stretch of game time. Four or five stars hand over to the review dialog
/// and store that the prompt has done its job, so it never comes again; fewer stars or a refusal just close it. In
/// the open world a low rating brings the panel back after twice the delay.
/// </summary>
public sealed class RateUsManager : Behaviour
{
    /// <summary>The lowest star that counts as a high rating.</summary>
    public const int HighRating = 4;

    private Action? show;
    private bool closing;

    /// <summary>The panel's close button (scene).</summary>
    public UiButton? closeBtn;

    /// <summary>The rating panel.</summary>
    public SceneObject? localReviewPanel;

    /// <summary>Shown while the review dialog is asked for; optional.</summary>
    public SceneObject? loadingImage;

    /// <summary>The review dialog of this request; taken from <see cref="ReviewDialog"/> for each one.</summary>
    public ReviewDialog? _reviewManager;

    /// <summary>The ticket the review request returned, kept until the dialog is done.</summary>
    public ReviewTicket? _playReviewInfo;

    /// <summary>The scene's review dialog (scene).</summary>
    public ReviewDialog? ReviewDialog { get; set; }

    /// <summary>Runs when the panel closes; the level result continues through it. Cleared as it runs, so a
    /// continuation is never run twice by a later close.</summary>
    public Action? OnFailedAction;

    /// <summary>The instance lives on a menu: no timed open-world prompt.</summary>
    public bool isMenuRateUs;

    /// <summary>The open-world delay has been doubled once.</summary>
    public bool timeDoubled;

    /// <summary>Seconds of game time before the open-world prompt.</summary>
    public int timeToShow;

    /// <summary>The star buttons, first to fifth, lit up to the one pressed (scene).</summary>
    public IReadOnlyList<UiImage> StarImages { get; set; } = [];

    /// <summary>The tint of a star not lit (scene).</summary>
    public Rgba UnlitStarColor { get; set; } = new(120, 130, 140, 90);

    /// <summary>True once a rating led to the review request; no further prompts come.</summary>
    public static bool RateUsShown
    {
        get => (SaveData.BoundStore?.GetInt(SaveKeys.RateUsShown, 0) ?? 0) != 0;
        set
        {
            if (SaveData.BoundStore is null) return;
            // Saved at once: a player who quits while the review is up is not asked again.
            SaveData.SetInt(SaveKeys.RateUsShown, value ? 1 : 0);
        }
    }

    private Action Show => show ??= ShowLocalRateUsScreen;

    /// <summary>Whether the rating panel is up.</summary>
    public bool IsShowing => localReviewPanel is { ActiveSelf: true };

    /// <summary>Shows the rating panel with no star lit.</summary>
    public void ShowLocalRateUsScreen()
    {
        closing = false;
        LightStars(0);
        localReviewPanel?.SetActive(true);
    }

    /// <summary>Schedules the panel after <see cref="timeToShow"/> seconds of open-world driving.</summary>
    public void StartRateUsOpenWorld()
    {
        if (!Tamlo_AdsManager.IsInternetAvailable() || isMenuRateUs) return;
        var config = RemoteConfigManager.Instance;
        if (config is not null && !timeDoubled) timeToShow = config.GetRemoteConfigIntegerValue(AD_Placeholders.OpeneWorldRateUsTime);
        if (config is not null && config.GetRemoteConfigBoolValue(AD_Placeholders.CanShowRateUs) && !RateUsShown)
        {
            CancelScheduled(Show);
            Schedule(timeToShow, Show);
        }
    }

    /// <summary>Cancels a scheduled panel.</summary>
    public void StopRateUs() => CancelScheduled(Show);

    /// <summary>A star button; <paramref name="index"/> is its number, 1 to 5.</summary>
    public void OnStarClick(int index)
    {
        // One rating per showing: taps while it closes count for nothing.
        if (closing || !IsShowing) return;
        LightStars(index);
        if (index >= HighRating)
        {
            closing = true;
            loadingImage?.SetActive(true);
            Schedule(0.1, DisableSelf);
            StartRoutine(Review(index));
            return;
        }

        DisableSelf();
        if (!timeDoubled)
        {
            timeToShow *= 2;
            timeDoubled = true;
        }

        if (!isMenuRateUs && GameModeRules.Current is { RateUs: RateUsOffer.DuringPlay }) StartRateUsOpenWorld();
    }

    /// <summary>The refusal: closes the panel.</summary>
    public void NoThanks()
    {
        if (closing || !IsShowing) return;
        DisableSelf();
    }

    /// <summary>A button action: game time runs again.</summary>
    public void TimeScale() => Time.TimeScale = 1;

    private void DisableSelf()
    {
        closing = false;
        var then = OnFailedAction;
        OnFailedAction = null;
        localReviewPanel?.SetActive(false);
        loadingImage?.SetActive(false);
        then?.Invoke();
    }

    private void LightStars(int count)
    {
        for (var i = 0; i < StarImages.Count; i++) StarImages[i].Color = i < count ? Rgba.White : UnlitStarColor;
    }

    private IEnumerator Review(int stars)
    {
        Time.TimeScale = 1;
        RateUsShown = true;
        _reviewManager = ReviewDialog;
        if (_reviewManager is null)
        {
            Log.Debug("RequestReviewFlowError");
            yield break;
        }

        var request = _reviewManager.RequestReviewFlow(out var ticket);
        yield return Wait.Until(() => request.IsDone);
        if (request.Error is not null || ticket is null)
        {
            Log.Debug("RequestReviewFlowError");
            _reviewManager = null;
            yield break;
        }

        _playReviewInfo = ticket;
        var launch = _reviewManager.LaunchReviewFlow(_playReviewInfo, stars);
        yield return Wait.Until(() => launch.IsDone);
        _playReviewInfo = null;
        _reviewManager = null;
        if (launch.Error is not null) Log.Debug("LaunchReviewFlowError");
    }
}
