/*
 * Checks where UI rectangles land, in canvas units and in window pixels. Each test sets the window
 * size, builds elements on a canvas and compares their bounds with values worked out by hand.
 * Offsets run right and down from the anchor, so elements pinned to the right or bottom take
 * negative ones to move inwards. Canvas bounds stay the same for both windows in the shared data,
 * and only the screen bounds follow the scale.
 */
using System.Numerics;
using Busway.Platform.Hosting;
using Busway.Platform.Rendering;
using Busway.Platform.UI;

namespace Busway.Platform.Tests.UI;

public class UiRectTests
{
    private readonly HeadlessHost host = new();

    /// <summary>
    /// Both sizes are 16:9, so the canvas stays 1920 by 1080; 1280 / 1920 gives the scale 2/3.
    /// </summary>
    public static TheoryData<int, int, float> Windows => new()
    {
        { 1920, 1080, 1f },
        { 1280, 720, 2f / 3f },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void Pinned_and_stretched_rects_follow_their_anchors_and_scale_with_the_window(int width, int height, float scale)
    {
        host.Screen.Width = width;
        host.Screen.Height = height;
        var canvas = UiFactory.Canvas(host, "Hud");
        var topLeft = UiFactory.Node(canvas.SceneObject, "Coins", UiAnchor.TopLeft, new(40, 30), new(300, 80));
        var bottomRight = UiFactory.Node(canvas.SceneObject, "Pedal", UiAnchor.BottomRight, new(-50, -20), new(200, 260));
        var centre = UiFactory.Node(canvas.SceneObject, "Dialog", UiAnchor.Centre, new(0, -100), new(800, 500));
        var backdrop = UiFactory.Fill(canvas.SceneObject, "Backdrop", margin: 10);
        host.Step();

        AssertBounds(new(40, 30, 340, 110), topLeft.GetCanvasRect());
        // Right edge 1920 - 50 = 1870 and left edge 1870 - 200 = 1670; bottom 1080 - 20 = 1060 and
        // top 1060 - 260 = 800.
        AssertBounds(new(1670, 800, 1870, 1060), bottomRight.GetCanvasRect());
        AssertBounds(new(560, 190, 1360, 690), centre.GetCanvasRect());
        AssertBounds(new(10, 10, 1910, 1070), backdrop.GetCanvasRect());
        AssertBounds(new(40 * scale, 30 * scale, 340 * scale, 110 * scale), topLeft.GetScreenRect());
        AssertBounds(new(1670 * scale, 800 * scale, 1870 * scale, 1060 * scale), bottomRight.GetScreenRect());
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void Nested_rects_are_placed_inside_their_parent_and_scaled_about_the_pivot(int width, int height, float scale)
    {
        host.Screen.Width = width;
        host.Screen.Height = height;
        var canvas = UiFactory.Canvas(host, "Menu");
        var panel = UiFactory.Panel(canvas.SceneObject, "Panel", UiAnchor.TopLeft, new(100, 100), new(600, 400), Rgba.White);
        var bar = UiFactory.Node(panel.SceneObject, "Bar", UiAnchor.Bottom, new(0, -20), new(500, 40));
        var header = new Busway.Platform.Scene.SceneObject("Header", panel.SceneObject).AddComponent<UiRect>();
        header.AnchorMin = new(0, 0);
        header.AnchorMax = new(1, 0);
        header.Pivot = new(0.5f, 0);
        // The anchors stretch across the panel's top edge, so the x size is added to the parent's
        // width: 600 - 40 = 560, centred on 400, from 120 to 680. The anchors share one y, so 80
        // is the plain height.
        header.SizeDelta = new(-40, 80);
        var label = UiFactory.Label(header.SceneObject, "Title", "Settings");
        var grouped = new Busway.Platform.Scene.SceneObject("Group", panel.SceneObject);
        var inGroup = UiFactory.Node(grouped, "Star", UiAnchor.TopRight, new(-10, 10), new(50, 50));
        host.Step();

        AssertBounds(new(150, 440, 650, 480), bar.GetCanvasRect());
        AssertBounds(new(120, 100, 680, 180), header.GetCanvasRect());
        AssertBounds(header.GetCanvasRect(), label.Rect.GetCanvasRect());
        // An object without a rect takes its parent's, so its children lay out in the panel.
        AssertBounds(new(640, 110, 690, 160), inGroup.GetCanvasRect());

        // The panel's pivot is its top left corner, so that point stays at (100, 100) while
        // distances from it halve: the bar's left edge goes from 150 to 100 + 50 × 0.5 = 125. No
        // frame runs before the checks, so the bounds must follow the transform at once.
        panel.SceneObject.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        AssertBounds(new(100, 100, 400, 300), panel.Rect.GetCanvasRect());
        AssertBounds(new(125, 270, 375, 290), bar.GetCanvasRect());
        AssertBounds(new(125 * scale, 270 * scale, 375 * scale, 290 * scale), bar.GetScreenRect());
    }

    /// <summary>
    /// Expand takes the smaller of the width and height ratios, so the canvas is never smaller than
    /// 1920 by 1080: at 1024 by 768 it takes 0.533 over 0.711, and 768 / 0.533 = 1440 units of
    /// height. The match modes fix one side and let the other follow, as in 1080 / 1.333 = 810.
    /// </summary>
    [Theory]
    [InlineData(UiScaleMode.Expand, 2560, 1080, 1f, 2560, 1080)]
    [InlineData(UiScaleMode.Expand, 1024, 768, 1024f / 1920, 1920, 1440)]
    [InlineData(UiScaleMode.MatchHeight, 1024, 768, 768f / 1080, 1440, 1080)]
    [InlineData(UiScaleMode.MatchWidth, 2560, 1080, 2560f / 1920, 1920, 810)]
    public void The_scale_mode_decides_how_the_reference_size_meets_other_aspects(
        UiScaleMode mode, int width, int height, float scale, float canvasWidth, float canvasHeight)
    {
        host.Screen.Width = width;
        host.Screen.Height = height;
        var canvas = UiFactory.Canvas(host, "Hud");
        canvas.ScaleMode = mode;
        var right = UiFactory.Node(canvas.SceneObject, "Pause", UiAnchor.TopRight, new(-20, 20), new(100, 100));

        Assert.Equal(scale, canvas.Scale, 4);
        Assert.Equal(canvasWidth, canvas.Size.X, 1);
        Assert.Equal(canvasHeight, canvas.Size.Y, 1);
        // A right-anchored element stays at the right edge of the window whatever its aspect.
        Assert.Equal(width - (20 * scale), right.GetScreenRect().XMax, 1);
    }

    /// <summary>
    /// Compares the four edges after rounding to two decimals, because scaling by 2/3 leaves small
    /// float differences; a failure prints both rectangles whole.
    /// </summary>
    private static void AssertBounds(UiBounds expected, UiBounds actual)
    {
        const int digits = 2;
        Assert.True(
            MathF.Round(expected.XMin, digits) == MathF.Round(actual.XMin, digits) && MathF.Round(expected.YMin, digits) == MathF.Round(actual.YMin, digits)
            && MathF.Round(expected.XMax, digits) == MathF.Round(actual.XMax, digits) && MathF.Round(expected.YMax, digits) == MathF.Round(actual.YMax, digits),
            $"expected {expected}, got {actual}");
    }
}
