using System.Numerics;
using Busway.Platform.Scene;

namespace Busway.Platform.UI;

/// <summary>
/// A horizontal slider from <see cref="MinValue"/> at the left to <see cref="MaxValue"/> at the right. A press
/// on it jumps the value to the pointer and dragging follows it. The optional <see cref="FillRect"/> is
/// stretched from the left edge to the value and <see cref="HandleRect"/> is moved to it.
/// </summary>
public sealed class UiSlider : UiControl
{
    private float minValue;
    private float maxValue = 1f;
    private float value;
    private bool wholeNumbers;
    private UiRect? fillRect;
    private UiRect? handleRect;

    /// <summary>Raised with the new value whenever it changes, by the pointer or by code (not by <see cref="SetValueWithoutNotify"/>).</summary>
    public SceneEvent<float> OnValueChanged { get; } = new();

    /// <summary>The value at the left end; the current value is clamped again at once.</summary>
    public float MinValue
    {
        get => minValue;
        set
        {
            minValue = value;
            Value = this.value;
        }
    }

    /// <summary>The value at the right end; the current value is clamped again at once.</summary>
    public float MaxValue
    {
        get => maxValue;
        set
        {
            maxValue = value;
            Value = this.value;
        }
    }

    /// <summary>Rounds the value to whole numbers.</summary>
    public bool WholeNumbers
    {
        get => wholeNumbers;
        set
        {
            wholeNumbers = value;
            Value = this.value;
        }
    }

    /// <summary>The value, clamped to the range (and rounded with <see cref="WholeNumbers"/>); setting it notifies when it changes.</summary>
    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as 0..1 along the range; 0 when the range is empty.</summary>
    public float NormalizedValue
    {
        get => maxValue == minValue ? 0f : Math.Clamp((value - minValue) / (maxValue - minValue), 0f, 1f);
        set => Value = minValue + ((maxValue - minValue) * Math.Clamp(value, 0f, 1f));
    }

    /// <summary>A child rectangle whose right anchor follows the value (its left anchor stays at 0).</summary>
    public UiRect? FillRect
    {
        get => fillRect;
        set
        {
            fillRect = value;
            UpdateVisuals();
        }
    }

    /// <summary>A child rectangle whose horizontal anchors are set to the value, so its pivot sits on it.</summary>
    public UiRect? HandleRect
    {
        get => handleRect;
        set
        {
            handleRect = value;
            UpdateVisuals();
        }
    }

    /// <summary>Sets the value (clamped and rounded) without raising <see cref="OnValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float newValue) => Set(newValue, notify: false);

    internal override void PointerDown(UiPointer pointer)
    {
        if (Interactable) FollowPointer(pointer.Position);
    }

    internal override void PointerMove(UiPointer pointer)
    {
        if (Interactable) FollowPointer(pointer.Position);
    }

    private void FollowPointer(Vector2 position)
    {
        var rect = Rect.GetScreenRect();
        if (rect.Width <= 0) return;
        Host.Guard(this, () => NormalizedValue = (position.X - rect.XMin) / rect.Width);
    }

    private void Set(float newValue, bool notify)
    {
        var lo = MathF.Min(minValue, maxValue);
        var hi = MathF.Max(minValue, maxValue);
        var v = float.IsNaN(newValue) ? lo : Math.Clamp(newValue, lo, hi);
        if (wholeNumbers) v = Math.Clamp(MathF.Round(v), MathF.Ceiling(lo), MathF.Floor(hi));
        if (v == value)
        {
            return;
        }

        value = v;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(v);
    }

    private void UpdateVisuals()
    {
        var t = NormalizedValue;
        if (fillRect is not null)
        {
            fillRect.AnchorMin = fillRect.AnchorMin with { X = 0f };
            fillRect.AnchorMax = fillRect.AnchorMax with { X = t };
        }

        if (handleRect is not null)
        {
            handleRect.AnchorMin = handleRect.AnchorMin with { X = t };
            handleRect.AnchorMax = handleRect.AnchorMax with { X = t };
        }
    }
}
