using Busway.Game.Core;
using Busway.Platform.Scene;
using Busway.Platform.UI;

namespace Busway.Game.Monetization;

/// <summary>
/// The note that a rewarded video was asked for and none is ready, shown for a few seconds of real time over every
/// scene so a reward button never looks dead. One per app, surviving loads with its canvas; the ad facade and the
/// ad networks call <see cref="ShowNoAdText"/>.
/// </summary>
public sealed class NoAdNotice : ServiceBehaviour
{
    /// <summary>What the note says.</summary>
    public const string Message = "No video available right now";

    /// <summary>Seconds of real time the note stays up after the last ask.</summary>
    public const double ShownSeconds = 2.5;

    private double hideAt;

    /// <summary>The note itself, hidden while there is nothing to say.</summary>
    public SceneObject? NoAdText { get; set; }

    /// <summary>Shows the note; asking again while it is up keeps it up until <see cref="ShownSeconds"/> after the later ask.</summary>
    public void ShowNoAdText()
    {
        hideAt = Host.Time.RealTime + ShownSeconds;
        NoAdText?.SetActive(true);
    }

    public override ServiceLifetime Lifetime => ServiceLifetime.SurviveAndDestroyDuplicate;

    // Real time, so the note goes away on a paused or failed screen too.
    protected override void LateUpdate()
    {
        if (NoAdText is { ActiveSelf: true } && Host.Time.RealTime >= hideAt) NoAdText.SetActive(false);
    }
}
