using Busway.Platform.Rendering;
using Busway.Platform.Scene;
using Busway.Platform.Services;
using Busway.Platform.UI;

namespace Busway.Game.Frontend;

/// <summary>One step of a review hand-off: done once it has an answer, with <see cref="Error"/> set when it failed.</summary>
public sealed class ReviewOperation
{
    public bool IsDone { get; private set; }

    public string? Error { get; private set; }

    internal void Finish(string? error = null)
    {
        Error = error;
        IsDone = true;
    }
}

/// <summary>Permission to show the review dialog once, handed out by <see cref="ReviewDialog.RequestReviewFlow"/>.</summary>
public sealed class ReviewTicket
{
    internal ReviewTicket()
    {
    }

    internal bool Used { get; set; }
}

/// <summary>
/// The game's own review dialog, standing in for a store's in-app review on the desktop: asked for a ticket, then
/// launched with it, it shows the stars the player chose (which they may still change), and sending or closing it
/// records the stars and the outcome through the <see cref="ReviewService"/>. The ticket is refused offline and
/// without a review service, as a store refuses one it cannot reach.
/// </summary>
public sealed class ReviewDialog : Behaviour
{
    private static readonly string[] Captions = ["", "Not for me", "Could be better", "It's alright", "Really good", "Loved it!"];

    private ReviewOperation? launch;

    /// <summary>The dialog, hidden while there is no review under way.</summary>
    public SceneObject? Panel { get; set; }

    /// <summary>The five star images, first to fifth.</summary>
    public IReadOnlyList<UiImage> Stars { get; set; } = [];

    /// <summary>Says in words what the lit stars mean.</summary>
    public UiText? Caption { get; set; }

    /// <summary>Where ratings are recorded; null (no telemetry) refuses every ticket.</summary>
    public ReviewService? Service { get; set; }

    /// <summary>The tint of a lit star and of an unlit one.</summary>
    public Rgba LitColor { get; set; } = Rgba.White;

    public Rgba UnlitColor { get; set; } = new(120, 130, 140, 90);

    /// <summary>The stars lit now, 1 to 5.</summary>
    public int ShownStars { get; private set; }

    public bool IsOpen => Panel is { ActiveSelf: true };

    /// <summary>Asks for a ticket; answered at once.</summary>
    public ReviewOperation RequestReviewFlow(out ReviewTicket? ticket)
    {
        var request = new ReviewOperation();
        ticket = null;
        if (Service is null) request.Finish("no review service");
        else if (!Host.Device.IsNetworkReachable) request.Finish("no network");
        else
        {
            ticket = new ReviewTicket();
            request.Finish();
        }

        return request;
    }

    /// <summary>Shows the dialog with <paramref name="stars"/> lit; done when the player sends or closes it.</summary>
    public ReviewOperation LaunchReviewFlow(ReviewTicket ticket, int stars)
    {
        ArgumentNullException.ThrowIfNull(ticket);
        var operation = new ReviewOperation();
        if (ticket.Used || IsOpen || Panel is null)
        {
            operation.Finish(ticket.Used ? "the ticket was used" : "the dialog cannot be shown");
            return operation;
        }

        ticket.Used = true;
        launch = operation;
        ChooseStars(stars);
        Panel.SetActive(true);
        return operation;
    }

    /// <summary>A star of the dialog: lights stars 1 to <paramref name="stars"/>.</summary>
    public void ChooseStars(int stars)
    {
        ShownStars = Math.Clamp(stars, 1, 5);
        for (var i = 0; i < Stars.Count; i++) Stars[i].Color = i < ShownStars ? LitColor : UnlitColor;
        if (Caption is not null) Caption.Text = Captions[ShownStars];
    }

    /// <summary>The send button.</summary>
    public void Submit() => Close(ReviewService.Submitted);

    /// <summary>The close button.</summary>
    public void NotNow() => Close(ReviewService.Dismissed);

    private void Close(string outcome)
    {
        if (launch is not { } operation) return;
        launch = null;
        Service?.RecordRating(ShownStars, outcome);
        Panel?.SetActive(false);
        operation.Finish();
    }
}
