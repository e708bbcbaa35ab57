namespace Busway.Platform.Services.Ads;

/// <summary>What an ad network reports about its SDK or one of its ad units.</summary>
public enum AdNoticeKind
{
    Initialized,
    Loaded,
    LoadFailed,
    Opened,
    FailedToShow,
    RewardEarned,
    Closed,
    Paid,
    Clicked,
}
