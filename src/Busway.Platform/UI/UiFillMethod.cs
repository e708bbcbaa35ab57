namespace Busway.Platform.UI;

/// <summary>How an image shows a fill amount below 1.</summary>
public enum UiFillMethod
{
    /// <summary>A bar growing from the left or right edge.</summary>
    Horizontal,

    /// <summary>A bar growing from the bottom or top edge.</summary>
    Vertical,

    /// <summary>A pie sweeping a full turn around the centre from the origin edge.</summary>
    Radial360,
}
