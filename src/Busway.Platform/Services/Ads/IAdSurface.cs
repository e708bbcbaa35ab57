namespace Busway.Platform.Services.Ads;

/// <summary>
/// Where an ad network puts its creatives on screen: the game draws them in its own UI. Called on the main thread.
/// </summary>
public interface IAdSurface
{
    /// <summary>Whether a full-screen ad (of any network) covers the screen now; a second one is refused.</summary>
    bool IsShowingFullScreen { get; }

    /// <summary>Covers the screen with <paramref name="session"/>'s ad until the session is closed.</summary>
    void ShowFullScreen(AdSession session);

    /// <summary>Takes the session's ad off the screen.</summary>
    void CloseFullScreen(AdSession session);

    /// <summary>Shows (or replaces) the banner of <paramref name="format"/> at <paramref name="position"/>.</summary>
    void ShowBanner(AdFormat format, string network, int creative, AdPosition position, Action onClick);

    void HideBanner(AdFormat format, string network);
}
