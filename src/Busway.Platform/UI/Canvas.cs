using System.Numerics;
using Busway.Platform.Scene;

namespace Busway.Platform.UI;

/// <summary>
/// The root of a UI tree, on a root object. Its children are laid out in reference units (1920 × 1080 by
/// default, Y down from the top-left corner) scaled to the window; canvases are drawn and hit-tested in
/// <see cref="SortOrder"/>, higher above lower. Changes take effect at the next layout (the next hit test or
/// drawing).
/// </summary>
public sealed class Canvas : Behaviour
{
    public static readonly Vector2 DefaultReferenceSize = new(1920f, 1080f);

    private Vector2 referenceSize = DefaultReferenceSize;
    private int sortOrder;

    /// <summary>The size the layout is written for, in reference units; both sides must be positive.</summary>
    public Vector2 ReferenceSize
    {
        get => referenceSize;
        set
        {
            if (!(value.X > 0 && value.Y > 0))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A canvas reference size needs a positive width and height.");
            }

            referenceSize = value;
        }
    }

    public UiScaleMode ScaleMode { get; set; } = UiScaleMode.Expand;

    /// <summary>Drawing and hit-testing order among canvases: higher is on top; equal orders go by when they were enabled.</summary>
    public int SortOrder
    {
        get => sortOrder;
        set
        {
            sortOrder = value;
            if (IsActiveAndEnabled) Host.Ui.InvalidateOrder();
        }
    }

    /// <summary>Window pixels per reference unit for the current window size.</summary>
    public float Scale
    {
        get
        {
            var w = Math.Max(1, Host.Screen.Width);
            var h = Math.Max(1, Host.Screen.Height);
            var sx = w / referenceSize.X;
            var sy = h / referenceSize.Y;
            return ScaleMode switch
            {
                UiScaleMode.MatchHeight => sy,
                UiScaleMode.MatchWidth => sx,
                _ => MathF.Min(sx, sy),
            };
        }
    }

    /// <summary>The canvas's size in reference units: the window size divided by <see cref="Scale"/>.</summary>
    public Vector2 Size
    {
        get
        {
            var s = Scale;
            return new Vector2(Math.Max(1, Host.Screen.Width) / s, Math.Max(1, Host.Screen.Height) / s);
        }
    }

    /// <summary>The window in pixels, which the canvas covers.</summary>
    public UiBounds ScreenBounds => new(0, 0, Math.Max(1, Host.Screen.Width), Math.Max(1, Host.Screen.Height));

    internal long EnableOrder { get; set; }

    /// <summary>Converts a window pixel position to this canvas's reference units.</summary>
    public Vector2 ScreenToCanvas(Vector2 screen) => screen / Scale;

    /// <summary>Converts a position in reference units to window pixels.</summary>
    public Vector2 CanvasToScreen(Vector2 canvas) => canvas * Scale;

    protected override void OnEnable() => Host.Ui.Add(this);

    protected override void OnDisable() => Host.Ui.Remove(this);
}
