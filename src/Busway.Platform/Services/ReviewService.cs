namespace Busway.Platform.Services;

/// <summary>
/// Stands in for the store's review service: what the player did in the review dialog (the stars shown when it
/// closed and whether they were sent) goes to the <c>review_ratings</c> table of the <see cref="TelemetryDatabase"/>.
/// </summary>
public sealed class ReviewService(TelemetryDatabase? database)
{
    /// <summary>The player sent the rating.</summary>
    public const string Submitted = "submitted";

    /// <summary>The player closed the dialog without sending it.</summary>
    public const string Dismissed = "dismissed";

    /// <summary>Ratings recorded in this run.</summary>
    public long RecordedRatings { get; private set; }

    /// <summary>Records one closed review dialog; <paramref name="stars"/> is 1 to 5.</summary>
    public void RecordRating(int stars, string outcome)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(stars, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(stars, 5);
        ArgumentException.ThrowIfNullOrEmpty(outcome);
        RecordedRatings++;
        database?.AddReviewRating(stars, outcome);
    }
}
