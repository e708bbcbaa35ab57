namespace Busway.Platform.Services.Ads;

/// <summary>A banner's size in density-independent units (window pixels over the network's scale factor).</summary>
public readonly record struct AdSize(int Width, int Height)
{
    /// <summary>The rectangle banner, 300 × 250.</summary>
    public static readonly AdSize MediumRectangle = new(300, 250);

    /// <summary>The standard banner strip, 320 × 50, for a banner loaded without a size or an adaptive parameter.</summary>
    public static readonly AdSize Standard = new(320, 50);

    public override string ToString() => $"{Width}x{Height}";
}
