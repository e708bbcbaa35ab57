namespace Busway.Game.Monetization;

/// <summary>Where one ad format of the first network stands.</summary>
public enum AdViewState
{
    Idle = 0,
    IsLoading = 1,
    IsLoaded = 2,
    IsShowing = 3,
}
