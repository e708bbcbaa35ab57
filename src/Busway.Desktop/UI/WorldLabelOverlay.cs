using Busway.Platform.Hosting;
using Busway.Platform.Rendering;

namespace Busway.Desktop.UI;

/// <summary>
/// The scene's <see cref="WorldLabel"/>s drawn over the world and under the UI, as the topmost camera in the
/// picture sees them; far labels first, so a near one is read on top.
/// </summary>
public sealed class WorldLabelOverlay : IScreenOverlay
{
    private readonly List<Camera> cameras = [];
    private readonly List<(float Depth, WorldLabel Label, float X, float Y, float Pixels)> placed = [];

    public void Draw(GameHost host, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(host);
        var scene = host.Services.Get<RenderScene>();
        if (scene.Labels.Count == 0) return;
        scene.GetVisibleCameras(cameras);
        if (cameras.Count == 0) return;
        var camera = cameras[^1];
        placed.Clear();
        foreach (var label in scene.Labels)
        {
            if (!camera.DrawsLayer(label.SceneObject.Layer) || !label.TryPlace(camera, out var x, out var y, out var pixels)) continue;
            if (x < -200 || x > width + 200 || y < -200 || y > height + 200) continue;
            placed.Add((System.Numerics.Vector3.DistanceSquared(label.Transform.Position, camera.Transform.Position), label, x, y, pixels));
        }

        placed.Sort(static (a, b) => b.Depth.CompareTo(a.Depth));
        foreach (var (_, label, x, y, pixels) in placed)
        {
            UiRenderer.DrawCentredText(host, label.Text, x, y, pixels, label.Bold, label.Color, label.OutlineColor, label.BackgroundColor);
        }
    }
}
