/*
 * Checks a drag area used as a steering wheel: the angle turned around its centre, the distance
 * from the press point, and what happens on leaving or releasing. The pointer is driven one frame
 * per action, and the area's state is read between actions. The 1920 by 1080 window gives a canvas
 * scale of 1, so canvas units equal pixels.
 */
using System.Numerics;
using Busway.Platform.Hosting;
using Busway.Platform.UI;

namespace Busway.Platform.Tests.UI;

public class UiDragAreaTests
{
    private readonly HeadlessHost host = new();
    private readonly PointerDriver pointer;
    private readonly UiDragArea wheel;

    public UiDragAreaTests()
    {
        host.Screen.Width = 1920;
        host.Screen.Height = 1080;
        pointer = new PointerDriver(host);
        var canvas = UiFactory.Canvas(host, "Hud");
        wheel = UiFactory.DragArea(canvas.SceneObject, "Wheel", UiAnchor.BottomLeft, new(60, -60), new(400, 400), "wheel");
        host.Step();
    }

    [Fact]
    public void Turning_around_the_centre_adds_up_clockwise_degrees_across_the_top_and_resets_on_release()
    {
        var centre = wheel.Rect.GetScreenRect().Center;
        var ends = new List<string>();
        wheel.OnDragEnd.AddListener(() => ends.Add("end"));

        // Y grows downwards, so left to top is a quarter turn clockwise. The moves stay at quarter
        // turns because half a turn in one frame would have no clear direction.
        pointer.Press(centre + new Vector2(-150, 0));
        pointer.MoveTo(centre + new Vector2(0, -150));
        Assert.Equal(90f, wheel.Angle, 2);
        pointer.MoveTo(centre + new Vector2(150, 0));
        pointer.MoveTo(centre + new Vector2(0, 150));
        Assert.Equal(270f, wheel.Angle, 2);
        Assert.Equal(new Vector2(150, 150), wheel.DragDelta);

        pointer.MoveTo(centre + new Vector2(-150, 0));
        pointer.MoveTo(centre + new Vector2(0, -150));
        // The turns of each frame are summed, so a full circle and a quarter reads 450, not 90.
        Assert.Equal(450f, wheel.Angle, 2);

        pointer.Release();
        Assert.False(wheel.IsDragging);
        Assert.Equal(0f, wheel.Angle);
        Assert.Equal(Vector2.Zero, wheel.DragDelta);
        Assert.Equal(["end"], ends);
    }

    [Fact]
    public void A_drag_keeps_reporting_after_it_leaves_the_area()
    {
        var centre = wheel.Rect.GetScreenRect().Center;
        pointer.Press(centre);
        // The area is 400 wide, so 900 to the right of its centre is far outside; the press keeps
        // the drag, and the pointer still counts as over the UI.
        pointer.MoveTo(centre + new Vector2(900, -20));

        Assert.True(wheel.IsDragging);
        Assert.Equal(new Vector2(900, -20), wheel.DragDelta);
        Assert.True(host.Ui.IsPointerOverUi);
    }
}
