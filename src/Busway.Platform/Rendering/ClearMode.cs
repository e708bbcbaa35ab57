namespace Busway.Platform.Rendering;

/// <summary>What a camera does to the picture before drawing its objects.</summary>
public enum ClearMode
{
    /// <summary>Paints the sky over everything drawn before, then draws.</summary>
    Sky,

    /// <summary>Keeps the picture of the cameras below it and clears only depth, so its objects draw on top.</summary>
    DepthOnly,
}
