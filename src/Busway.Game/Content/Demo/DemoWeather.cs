using Busway.Platform.Rendering;
using Busway.Platform.Scene;

namespace Busway.Game.Content.Demo;

/// <summary>Lightning for the storm demo: every few seconds the flash jumps up and dies away.</summary>
internal sealed class DemoWeather : Behaviour
{
    private double nextStrike = 2;
    private double struckAt = -10;

    public SceneLighting? Lighting { get; set; }

    protected override void Update()
    {
        if (Lighting is null) return;
        var t = Time.Time;
        if (t >= nextStrike)
        {
            struckAt = t;
            nextStrike = t + 4 + ((t * 7.31) % 3);
            Lighting.BoltSeed++;
            Lighting.BoltPosition = new System.Numerics.Vector3(60f + (float)((t * 37.7) % 60), 0, 70f + (float)((t * 13.3) % 50));
        }

        var since = (float)(t - struckAt);
        // Two quick pulses, then a fade: how a strike flickers.
        var flash = since < 0.08f ? 1f : since < 0.16f ? 0.3f : since < 0.24f ? 0.8f : MathF.Max(0, 0.8f - ((since - 0.24f) * 2.2f));
        Lighting.FlashIntensity = flash;
        Lighting.BoltIntensity = since < 0.3f ? (since < 0.1f || since > 0.18f ? 1f : 0.3f) : 0f;
    }
}
