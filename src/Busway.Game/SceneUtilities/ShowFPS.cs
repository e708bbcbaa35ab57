using Busway.Platform.Rendering;
using Busway.Platform.Scene;
using Busway.Platform.UI;

namespace Busway.Game.SceneUtilities;

/// <summary>
/// A frame-rate label: aims the device at 60 frames per second, then each frame smooths the real frame time
/// and writes "FPS: " with the rate rounded up, red below 20 frames per second and green otherwise.
/// </summary>
public sealed class ShowFPS : Behaviour
{
    /// <summary>Below this rate the label turns red.</summary>
    public const float LowFrameRate = 20f;

    // Float rounding leaves the smoothed time a hair short of a steady frame time; without this slack a steady
    // 30 frames per second would read 31.
    private const float RoundingSlack = 1e-3f;

    private static readonly Rgba Red = Rgba.FromFloats(1, 0, 0, 1);
    private static readonly Rgba Green = Rgba.FromFloats(0, 1, 0, 1);

    private double lastRealTime = double.NaN;

    public UiText? fpsText;

    /// <summary>The smoothed real frame time in seconds; starts at 0.</summary>
    public float deltaTime;

    protected override void Start() => Host.Device.TargetFrameRate = 60;

    protected override void Update()
    {
        // The clock's own frame delta is capped for the simulation's sake; the label wants the true real time.
        var now = Time.RealTime;
        var frameTime = double.IsNaN(lastRealTime) ? Time.UnscaledDeltaTime : (float)(now - lastRealTime);
        lastRealTime = now;
        deltaTime += (frameTime - deltaTime) * 0.1f;
        if (deltaTime <= 0f || fpsText is null) return;
        var fps = 1f / deltaTime;
        fpsText.Text = "FPS: " + MathF.Ceiling(fps - RoundingSlack).ToString(System.Globalization.CultureInfo.InvariantCulture);
        fpsText.Color = fps < LowFrameRate ? Red : Green;
    }
}
