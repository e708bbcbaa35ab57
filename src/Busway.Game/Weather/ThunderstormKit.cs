using System.Numerics;
using Busway.Platform.Rendering;
using Busway.Platform.Scene;

namespace Busway.Game.Weather;

/// <summary>
/// The thunderstorm effects: one lightning strike on request. A strike lights the whole sky and scene
/// (<see cref="SceneLighting.FlashIntensity"/>) at full brightness and lets it fall to nothing over
/// <see cref="FlashDuration"/>, and shows a bolt (<see cref="SceneLighting.BoltIntensity"/>,
/// <see cref="SceneLighting.BoltPosition"/>) for <see cref="BoltDuration"/>, somewhere on a ring around the
/// main camera. The flash fades on real time, so a pause never holds the sky bright. One per gameplay scene.
/// </summary>
public sealed class ThunderstormKit : ServiceBehaviour
{
    private Random? random;

    private float age;
    private bool showing;

    /// <summary>Seconds of real time a strike's sky flash takes to fade out.</summary>
    public float FlashDuration { get; set; } = 0.2f;

    /// <summary>Seconds of real time a bolt stays visible.</summary>
    public float BoltDuration { get; set; } = 0.12f;

    /// <summary>Nearest and farthest ground distance of a bolt from the main camera, in metres.</summary>
    public float MinDistance { get; set; } = 150f;

    public float MaxDistance { get; set; } = 400f;

    /// <summary>Picks where bolts fall and their shapes; the scene's own generator unless the scene sets one.</summary>
    public Random Random
    {
        get => random ??= Host.Scenes.Random;
        set => random = value;
    }

    /// <summary>Strikes so far.</summary>
    public int StrikeCount { get; private set; }

    /// <summary>The last strike, or null before the first.</summary>
    public LightningStrike? LastStrike { get; private set; }

    /// <summary>The sky flash now, 0 to 1.</summary>
    public float FlashIntensity { get; private set; }

    /// <summary>The bolt's brightness now, 0 to 1.</summary>
    public float BoltIntensity { get; private set; }

    /// <summary>Strikes at once: the flash and the bolt show from this frame's drawing.</summary>
    public LightningStrike Strike()
    {
        var centre = Camera.GetMain(Host)?.Transform.Position ?? Transform.Position;
        var yaw = RandomRange.Float(Random, 0f, MathF.Tau);
        var distance = RandomRange.Float(Random, MinDistance, MaxDistance);
        var ground = new Vector3(centre.X + (MathF.Sin(yaw) * distance), 0f, centre.Z + (MathF.Cos(yaw) * distance));
        var strike = new LightningStrike(ground, Random.Next(), Time.RealTime);
        LastStrike = strike;
        StrikeCount++;
        age = 0f;
        showing = true;
        Apply();
        return strike;
    }

    // The scene's own kit: it goes with its scene, so it is not kept across loads.
    public override ServiceLifetime Lifetime => ServiceLifetime.SceneOnly;

    protected override void Update()
    {
        if (!showing) return;
        age += Time.UnscaledDeltaTime;
        Apply();
    }

    protected override void OnDisable()
    {
        if (!showing) return;
        age = float.MaxValue;
        Apply();
    }

    private void Apply()
    {
        FlashIntensity = Fade(age, FlashDuration);
        BoltIntensity = Fade(age, BoltDuration);
        showing = FlashIntensity > 0f || BoltIntensity > 0f;
        var lighting = Host.Services.Get<RenderScene>().Lighting;
        if (lighting is null) return;
        lighting.FlashIntensity = FlashIntensity;
        lighting.BoltIntensity = BoltIntensity;
        if (LastStrike is { } s)
        {
            lighting.BoltPosition = s.Position;
            lighting.BoltSeed = s.Seed;
        }
    }

    private static float Fade(float age, float duration) => duration <= 0f || age >= duration ? 0f : 1f - (age / duration);
}
