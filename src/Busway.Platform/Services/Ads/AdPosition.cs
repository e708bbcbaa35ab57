namespace Busway.Platform.Services.Ads;

/// <summary>Where a banner or a rectangle banner sits on the screen.</summary>
public enum AdPosition
{
    TopCentre,
    BottomCentre,
    BottomLeft,
    TopLeft,
}
