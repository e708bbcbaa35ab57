using System.Numerics;
using Busway.Platform.Hosting;
using Busway.Platform.Rendering;

namespace Busway.Platform.Tests.Rendering;

public class WorldLabelTests
{
    private readonly HeadlessHost host = new();

    private (Camera Camera, WorldLabel Label) Scene(Vector3 labelAt, string text = "1st")
    {
        // The camera stands at the origin looking along +Z with a 60° view; the screen is 1280 × 720.
        var camera = host.CreateObject("Camera").AddComponent<Camera>(c => c.FieldOfView = 60);
        var label = host.CreateObject("Label").AddComponent<WorldLabel>(l =>
        {
            l.Text = text;
            l.Height = 1;
            l.MinPixels = 20;
            l.MaxPixels = 60;
            l.MaxDistance = 300;
        });
        label.Transform.Position = labelAt;
        return (camera, label);
    }

    [Theory]
    // 1 m letters 15 m away on a 720-pixel screen with a 60° view are 41.6 pixels high.
    [InlineData(15f, 41.57f)]
    // Near, they stop growing; far, they stop shrinking, so the text stays readable.
    [InlineData(2f, 60f)]
    [InlineData(200f, 20f)]
    public void A_label_scales_with_distance_between_its_smallest_and_largest_size(float distance, float pixels)
    {
        var (camera, label) = Scene(new Vector3(0, 0, distance));

        Assert.True(label.TryPlace(camera, out var x, out var y, out var size));

        Assert.Equal((640f, 360f), (x, y));
        Assert.Equal(pixels, size, 0.05f);
    }

    [Theory]
    [InlineData(0f, 0f, -10f, "1st")]
    [InlineData(0f, 0f, 301f, "1st")]
    [InlineData(0f, 0f, 20f, "")]
    public void A_label_behind_the_camera_too_far_or_empty_is_not_drawn(float x, float y, float z, string text)
    {
        var (camera, label) = Scene(new Vector3(x, y, z), text);

        Assert.False(label.TryPlace(camera, out _, out _, out _));
    }

    [Fact]
    public void A_label_to_the_right_and_above_lands_right_of_and_above_the_centre()
    {
        var (camera, label) = Scene(new Vector3(2, 1, 10));

        Assert.True(label.TryPlace(camera, out var x, out var y, out _));

        Assert.True(x > 640 && y < 360, $"placed at {x}, {y}");
    }
}
