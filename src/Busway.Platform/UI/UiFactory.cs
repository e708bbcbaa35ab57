using System.Numerics;
using Busway.Platform.Hosting;
using Busway.Platform.Rendering;
using Busway.Platform.Scene;

namespace Busway.Platform.UI;

/// <summary>
/// Short ways for scene builders to make common UI objects. Every element is a new child object of
/// <c>parent</c> with a <see cref="UiRect"/> placed by <see cref="UiRect.Place"/> (anchor, offset in reference
/// units with Y down, size); the returned component's <c>SceneObject</c> is the new object.
/// </summary>
public static class UiFactory
{
    public static readonly Rgba DefaultTrackColor = new(20, 24, 32, 200);
    public static readonly Rgba DefaultFillColor = new(255, 196, 40);

    /// <summary>A root object with a canvas.</summary>
    public static Canvas Canvas(GameHost host, string name, int sortOrder = 0)
    {
        var obj = host.CreateObject(name);
        return obj.AddComponent<Canvas>(c => c.SortOrder = sortOrder);
    }

    /// <summary>An empty element, for grouping children that are switched on and off together.</summary>
    public static UiRect Node(SceneObject parent, string name, UiAnchor anchor, Vector2 position, Vector2 size) =>
        new SceneObject(name, parent).AddComponent<UiRect>().Place(anchor, position, size);

    /// <summary>An empty element stretched over its parent, <paramref name="margin"/> reference units in from each edge.</summary>
    public static UiRect Fill(SceneObject parent, string name, float margin = 0) =>
        new SceneObject(name, parent).AddComponent<UiRect>().Stretch(margin, margin, margin, margin);

    public static UiPanel Panel(SceneObject parent, string name, UiAnchor anchor, Vector2 position, Vector2 size, Rgba color, float cornerRadius = 0)
    {
        var rect = Node(parent, name, anchor, position, size);
        return rect.SceneObject.AddComponent<UiPanel>(p =>
        {
            p.Color = color;
            p.CornerRadius = cornerRadius;
        });
    }

    /// <summary>A panel over the whole parent, e.g. a dimming backdrop or a full-screen fader.</summary>
    public static UiPanel FullPanel(SceneObject parent, string name, Rgba color)
    {
        var rect = Fill(parent, name);
        return rect.SceneObject.AddComponent<UiPanel>(p => p.Color = color);
    }

    /// <summary>An image of <paramref name="sprite"/> (a name registered in <see cref="UiSystem.Sprites"/>; null for a plain rectangle), white unless tinted.</summary>
    public static UiImage Image(SceneObject parent, string name, UiAnchor anchor, Vector2 position, Vector2 size, string? sprite, Rgba? color = null)
    {
        var rect = Node(parent, name, anchor, position, size);
        return rect.SceneObject.AddComponent<UiImage>(i =>
        {
            i.Sprite = sprite;
            i.Color = color ?? Rgba.White;
        });
    }

    public static UiText Text(SceneObject parent, string name, UiAnchor anchor, Vector2 position, Vector2 size, string text,
        float fontSize = 36, Rgba? color = null, UiHorizontalAlignment alignment = UiHorizontalAlignment.Centre)
    {
        var rect = Node(parent, name, anchor, position, size);
        return rect.SceneObject.AddComponent<UiText>(t =>
        {
            t.Text = text;
            t.FontSize = fontSize;
            t.Color = color ?? Rgba.White;
            t.HorizontalAlignment = alignment;
        });
    }

    /// <summary>A text stretched over its parent, centred: a button's label or a panel's caption.</summary>
    public static UiText Label(SceneObject parent, string name, string text, float fontSize = 40, Rgba? color = null)
    {
        var rect = Fill(parent, name);
        return rect.SceneObject.AddComponent<UiText>(t =>
        {
            t.Text = text;
            t.FontSize = fontSize;
            t.Color = color ?? Rgba.White;
            t.Bold = true;
        });
    }

    /// <summary>A rounded button with a centred bold label in child 0 (named "Label"); no label when <paramref name="label"/> is null.</summary>
    public static UiButton Button(SceneObject parent, string name, UiAnchor anchor, Vector2 position, Vector2 size, string? label, Rgba color,
        float fontSize = 40, float cornerRadius = 24)
    {
        var panel = Panel(parent, name, anchor, position, size, color, cornerRadius);
        panel.OutlineWidth = 3;
        panel.OutlineColor = color.Scaled(0.6f);
        if (label is not null) Label(panel.SceneObject, "Label", label, fontSize);
        return panel.SceneObject.AddComponent<UiButton>();
    }

    /// <summary>A button drawn as a sprite (arrows, pedals, pause).</summary>
    public static UiButton SpriteButton(SceneObject parent, string name, UiAnchor anchor, Vector2 position, Vector2 size, string sprite, Rgba? color = null)
    {
        var image = Image(parent, name, anchor, position, size, sprite, color);
        image.PreserveAspect = true;
        return image.SceneObject.AddComponent<UiButton>();
    }

    /// <summary>
    /// A horizontal slider: a rounded track (the object itself), a "Fill" child stretched to the value and a
    /// "Handle" child on it drawn as <paramref name="handleSprite"/> (a disc, say).
    /// </summary>
    public static UiSlider Slider(SceneObject parent, string name, UiAnchor anchor, Vector2 position, Vector2 size,
        float min, float max, float value, Rgba? fillColor = null, string? handleSprite = null)
    {
        var track = Panel(parent, name, anchor, position, size, DefaultTrackColor, size.Y * 0.5f);
        var fillObj = new SceneObject("Fill", track.SceneObject);
        var fill = fillObj.AddComponent<UiRect>();
        fill.AnchorMin = Vector2.Zero;
        fill.AnchorMax = Vector2.One;
        fill.SizeDelta = Vector2.Zero;
        fillObj.AddComponent<UiPanel>(p =>
        {
            p.Color = fillColor ?? DefaultFillColor;
            p.CornerRadius = size.Y * 0.5f;
            p.RaycastTarget = false;
        });
        var knob = size.Y * 1.8f;
        var handleObj = new SceneObject("Handle", track.SceneObject);
        var handle = handleObj.AddComponent<UiRect>();
        handle.AnchorMin = new Vector2(0, 0.5f);
        handle.AnchorMax = new Vector2(0, 0.5f);
        handle.SizeDelta = new Vector2(knob, knob);
        handleObj.AddComponent<UiImage>(i => i.Sprite = handleSprite);
        return track.SceneObject.AddComponent<UiSlider>(s =>
        {
            s.MinValue = min;
            s.MaxValue = max;
            s.SetValueWithoutNotify(value);
            s.FillRect = fill;
            s.HandleRect = handle;
        });
    }

    /// <summary>
    /// A horizontally scrolling viewport (a panel of <paramref name="background"/>, transparent by default, so drags
    /// in gaps are caught) with a "Content" child of <paramref name="contentWidth"/> reference units, full height,
    /// pinned at the left; put the items under <see cref="UiScrollView.Content"/>.
    /// </summary>
    public static UiScrollView HorizontalScroll(SceneObject parent, string name, UiAnchor anchor, Vector2 position, Vector2 size,
        float contentWidth, Rgba? background = null)
    {
        var viewport = Panel(parent, name, anchor, position, size, background ?? Rgba.Transparent);
        var contentObj = new SceneObject("Content", viewport.SceneObject);
        var content = contentObj.AddComponent<UiRect>();
        content.AnchorMin = Vector2.Zero;
        content.AnchorMax = new Vector2(0, 1);
        content.Pivot = new Vector2(0, 0.5f);
        content.SizeDelta = new Vector2(contentWidth, 0);
        content.AnchoredPosition = Vector2.Zero;
        return viewport.SceneObject.AddComponent<UiScrollView>(s => s.Content = content);
    }

    /// <summary>An area that reports drags (see <see cref="UiDragArea"/>), drawn as <paramref name="sprite"/>: an on-screen steering wheel.</summary>
    public static UiDragArea DragArea(SceneObject parent, string name, UiAnchor anchor, Vector2 position, Vector2 size, string? sprite, Rgba? color = null)
    {
        var image = Image(parent, name, anchor, position, size, sprite, color);
        image.PreserveAspect = true;
        return image.SceneObject.AddComponent<UiDragArea>();
    }
}
