/*
 * Drives a horizontal scroll view through a headless host and checks where the content ends up for
 * positions set by code, drags, taps and the wheel. The constructor builds the view and its
 * buttons, and xUnit makes a new instance for each test case, so position and recorded clicks
 * start fresh. Pointer input is given in screen pixels while the layout is in canvas units, and
 * the tests convert between the two.
 */
using System.Numerics;
using Busway.Platform.Hosting;
using Busway.Platform.Rendering;
using Busway.Platform.UI;

namespace Busway.Platform.Tests.UI;

public class UiScrollViewTests
{
    private readonly HeadlessHost host = new();
    private readonly PointerDriver pointer;
    private readonly UiScrollView levels;
    private readonly List<UiButton> buttons = [];
    private readonly List<int> clicked = [];

    // Eight 200-wide buttons 100 apart from x = 50: content 2450 wide in a 1000-wide viewport.
    public UiScrollViewTests()
    {
        host.Screen.Width = 1280;
        host.Screen.Height = 720;
        pointer = new PointerDriver(host);
        var canvas = UiFactory.Canvas(host, "Menu");
        levels = UiFactory.HorizontalScroll(canvas.SceneObject, "Career", UiAnchor.Centre, Vector2.Zero, new(1000, 300), 2450);
        for (var i = 0; i < 8; i++)
        {
            // The listener needs its own copy: a lambda capturing the loop variable itself would
            // see its final value, so every click would record 8.
            var index = i;
            var b = UiFactory.Button(levels.Content!.SceneObject, $"Level{i}", UiAnchor.Left, new(50 + (i * 300), 0), new(200, 200), $"{i + 1:00}", Rgba.White);
            b.OnClick.AddListener(() => clicked.Add(index));
            buttons.Add(b);
        }

        host.Step();
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(3f / 7f, 3f / 7f)]
    [InlineData(1f, 1f)]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.2f, 0f)]
    public void The_horizontal_position_moves_the_content_between_its_two_ends(float set, float expected)
    {
        levels.HorizontalNormalizedPosition = set;

        Assert.Equal(expected, levels.HorizontalNormalizedPosition, 4);
        var view = levels.Rect.GetCanvasRect();
        var content = levels.Content!.GetCanvasRect();
        // The travel is content minus viewport, 2450 - 1000 = 1450 units, so position 1 puts the
        // content's left edge 1450 left of the view's.
        Assert.Equal(view.XMin - (expected * (2450 - 1000)), content.XMin, 2);
    }

    [Fact]
    public void The_position_is_the_same_at_every_window_size()
    {
        levels.HorizontalNormalizedPosition = 0.4f;
        host.Screen.Width = 1920;
        host.Screen.Height = 1080;

        Assert.Equal(0.4f, levels.HorizontalNormalizedPosition, 4);
    }

    [Fact]
    public void Content_no_wider_than_the_viewport_stays_at_zero()
    {
        // At 900 wide the content leaves nothing to scroll in a 1000-wide view, so the 0.7 set
        // next must read back as exactly 0.
        levels.Content!.SizeDelta = new Vector2(900, 0);
        levels.HorizontalNormalizedPosition = 0.7f;

        Assert.Equal(0f, levels.HorizontalNormalizedPosition);
        Assert.Equal(levels.Rect.GetCanvasRect().XMin, levels.Content.GetCanvasRect().XMin, 2);
    }

    [Fact]
    public void A_drag_that_starts_on_a_button_scrolls_instead_of_clicking_and_stops_at_the_end()
    {
        var scale = 1280f / 1920;
        var start = PointerDriver.PointIn(buttons[1].Rect);
        pointer.Press(start);
        Assert.True(buttons[1].IsHeld);
        // Multiplying by the scale turns 290 canvas units into about 193 pixels; the expected
        // position is then 290 / 1450 = 0.2.
        pointer.MoveTo(start - new Vector2(290 * scale, 0));
        Assert.False(buttons[1].IsHeld);
        Assert.True(levels.IsDragging);
        Assert.Equal(290f / 1450, levels.HorizontalNormalizedPosition, 3);

        pointer.MoveTo(start - new Vector2(5000, 0));
        Assert.Equal(1f, levels.HorizontalNormalizedPosition, 4);
        pointer.Release();

        Assert.Empty(clicked);
        Assert.False(levels.IsDragging);
        // Button 7 starts at 2150, outside the viewport at first. At the end of the travel it sits
        // at 2150 - 1450 = 700, so this tap also proves the scroll.
        pointer.Tap(PointerDriver.PointIn(buttons[7].Rect));
        Assert.Equal([7], clicked);
    }

    [Fact]
    public void A_small_wobble_on_a_button_still_clicks_it()
    {
        var start = PointerDriver.PointIn(buttons[2].Rect);
        pointer.Press(start);
        // The move is about 5.8 pixels long, which must still count as a click and leave the
        // content where it was.
        pointer.MoveTo(start + new Vector2(5, 3));
        pointer.Release();

        Assert.Equal([2], clicked);
        Assert.Equal(0f, levels.HorizontalNormalizedPosition);
    }

    [Fact]
    public void The_wheel_over_the_view_scrolls_and_reports_the_new_position()
    {
        var seen = new List<float>();
        levels.OnValueChanged.AddListener(seen.Add);
        host.Input.PointerPosition = PointerDriver.PointIn(levels.Rect);
        host.Input.WheelDelta = -2;
        host.Step();

        // Two notches down move the content 240 units, 120 for each notch.
        Assert.Equal(240f / 1450, levels.HorizontalNormalizedPosition, 3);
        Assert.Single(seen);
    }
}
