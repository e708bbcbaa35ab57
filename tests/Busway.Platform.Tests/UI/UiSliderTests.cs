/*
 * Checks how a slider turns pointer positions and assigned values into its value, and which of
 * those changes it reports. The constructor builds one slider from -80 to 0 that starts at 0 and
 * records each notification in a list. Tests then compare the value with that list, so a missing
 * or surplus notification fails as well.
 */
using System.Numerics;
using Busway.Platform.Hosting;
using Busway.Platform.UI;

namespace Busway.Platform.Tests.UI;

public class UiSliderTests
{
    private readonly HeadlessHost host = new();
    private readonly PointerDriver pointer;
    private readonly UiSlider volume;
    private readonly List<float> changes = [];

    public UiSliderTests()
    {
        host.Screen.Width = 1280;
        host.Screen.Height = 720;
        pointer = new PointerDriver(host);
        var canvas = UiFactory.Canvas(host, "Settings");
        volume = UiFactory.Slider(canvas.SceneObject, "Sound", UiAnchor.Centre, Vector2.Zero, new(800, 40), -80, 0, 0);
        // The listener is attached after the factory has set the starting value, so the list holds
        // just what a test causes.
        volume.OnValueChanged.AddListener(changes.Add);
        host.Step();
    }

    [Fact]
    public void A_press_jumps_to_the_pointer_a_drag_follows_it_and_leaving_the_track_clamps_it()
    {
        // A quarter of the way along gives -80 + 0.25 * 80 = -60.
        pointer.Press(PointerDriver.PointIn(volume.Rect, 0.25f));
        Assert.Equal(-60, volume.Value, 3);

        // The pointer is now well off the track vertically; the drag goes on and follows the
        // horizontal position alone.
        pointer.MoveTo(PointerDriver.PointIn(volume.Rect, 0.5f, 6f));
        Assert.Equal(-40, volume.Value, 3);

        pointer.MoveTo(new Vector2(-500, 0));
        Assert.Equal(-80, volume.Value);
        pointer.MoveTo(new Vector2(5000, 0));
        pointer.Release();
        Assert.Equal(0, volume.Value);

        // Four pointer positions give four entries, and the release adds none.
        Assert.Equal([-60f, -40f, -80f, 0f], changes.Select(v => MathF.Round(v, 3)));
        Assert.Equal(1f, volume.FillRect!.AnchorMax.X);
        Assert.Equal(1f, volume.HandleRect!.AnchorMin.X);
    }

    /// <summary>
    /// With whole numbers on, -33.6 becomes -34, which normalizes to 46 / 80 = 0.575. NaN must end
    /// at the minimum, not be stored.
    /// </summary>
    [Theory]
    [InlineData(-100f, false, -80f)]
    [InlineData(12f, false, 0f)]
    [InlineData(-33.3f, false, -33.3f)]
    [InlineData(-33.6f, true, -34f)]
    [InlineData(float.NaN, false, -80f)]
    public void Values_set_by_code_are_clamped_and_rounded(float set, bool whole, float expected)
    {
        volume.WholeNumbers = whole;
        volume.Value = set;

        Assert.Equal(expected, volume.Value, 3);
        Assert.Equal((expected + 80) / 80, volume.NormalizedValue, 3);
    }

    [Fact]
    public void Narrowing_the_range_clamps_the_value_and_notifies_but_SetValueWithoutNotify_stays_quiet()
    {
        // The value 0 now lies above the maximum, so it is pulled down to -20 and reported once.
        volume.MaxValue = -20;
        Assert.Equal(-20, volume.Value);
        volume.SetValueWithoutNotify(-50);
        Assert.Equal(-50, volume.Value);

        Assert.Equal([-20f], changes);
    }

    [Fact]
    public void A_slider_that_is_not_interactable_ignores_the_pointer()
    {
        volume.Interactable = false;
        pointer.Press(PointerDriver.PointIn(volume.Rect, 0.1f));
        pointer.Release();

        Assert.Equal(0, volume.Value);
        Assert.Empty(changes);
    }
}
