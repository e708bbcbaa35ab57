namespace Busway.Platform.UI;

/// <summary>
/// A sprite (by name, as registered in <see cref="UiSystem.Sprites"/>) tinted by
/// <see cref="UiGraphic.Color"/>, or a plain rectangle of that colour when <see cref="Sprite"/> is null.
/// <see cref="FillAmount"/> below 1 shows only part of it, as a bar or a pie.
/// </summary>
public sealed class UiImage : UiGraphic
{
    private float fillAmount = 1f;

    /// <summary>The sprite's name; null or empty draws a plain rectangle. An unknown name draws a plain rectangle too.</summary>
    public string? Sprite { get; set; }

    /// <summary>The part shown, 0..1 (values outside are clamped); 1 shows the whole image.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public UiFillMethod FillMethod { get; set; } = UiFillMethod.Horizontal;

    public UiFillOrigin FillOrigin { get; set; } = UiFillOrigin.Left;

    /// <summary>For radial fills: true sweeps clockwise from the origin.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Fits the sprite inside the rectangle keeping its proportions, centred.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Turn of the drawn image about its centre in degrees, clockwise on screen; hit testing ignores it.</summary>
    public float Rotation { get; set; }
}
