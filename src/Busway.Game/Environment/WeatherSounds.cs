using Busway.Platform.Audio;

namespace Busway.Game.Environment;

/// <summary>The weather's sounds, made in code: rolling thunder and a rain loop. The same variant always gives the same clip.</summary>
public static class WeatherSounds
{
    private const int SampleRate = 22050;

    /// <summary>A thunder clip of about four seconds: a sharp crack, then a low rumble that rolls and fades. Variants differ in timing and colour.</summary>
    public static AudioClip Thunder(int variant)
    {
        var random = new Random(9100 + variant);
        var seconds = 3.2 + (random.NextDouble() * 1.4);
        var crack = 0.05 + (random.NextDouble() * 0.1);
        var rollRate = 1.3 + (random.NextDouble() * 1.2);
        var samples = new float[(int)(seconds * SampleRate)];
        var low = 0.0;
        var lower = 0.0;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (double)i / SampleRate;
            var white = (random.NextDouble() * 2) - 1;
            // Two one-pole low passes turn white noise into a deep rumble; the crack keeps some of the hiss.
            low += (white - low) * 0.08;
            lower += (low - lower) * 0.05;
            var crackPart = t < crack ? white * (1 - (t / crack)) * 0.6 : 0;
            var attack = Math.Min(1, t / 0.08);
            var fade = Math.Exp(-t * 0.9);
            var roll = 0.65 + (0.35 * Math.Sin(t * rollRate * Math.Tau));
            samples[i] = (float)Math.Clamp(crackPart + (lower * 5.5 * attack * fade * roll), -1, 1);
        }

        return new AudioClip($"thunder_{variant}", samples, SampleRate);
    }

    /// <summary>Two seconds of steady rain that loop without a seam.</summary>
    public static AudioClip Rain()
    {
        var random = new Random(9000);
        const double seconds = 2.0;
        var samples = new float[(int)(seconds * SampleRate)];
        var smooth = 0.0;
        for (var i = 0; i < samples.Length; i++)
        {
            var white = (random.NextDouble() * 2) - 1;
            smooth += (white - smooth) * 0.35;
            samples[i] = (float)(smooth * 0.35);
        }

        // Cross-fade the last tenth into the start, so the loop point does not click.
        var fade = samples.Length / 10;
        for (var i = 0; i < fade; i++)
        {
            var w = (float)i / fade;
            samples[i] = (samples[i] * w) + (samples[samples.Length - fade + i] * (1 - w));
        }

        return new AudioClip("rain_loop", samples.AsSpan(0, samples.Length - fade), SampleRate);
    }
}
