using System.Runtime.CompilerServices;
using Busway.Platform.Audio.Synthesis;

namespace Busway.Game.Sound;

/// <summary>
/// The looped effects. Each is rendered circularly over its whole length: tones complete whole cycles, events
/// near the end wrap to the start and filters run a warm-up lap, so the end flows into the start.
/// </summary>
internal static class LoopClips
{
    // Harmonic weights of a diesel's firing note: a moderate fundamental under a broad band of clatter, a nasal bump at 6.
    private static readonly float[] EngineWeights = [0.6f, 0.7f, 0.6f, 0.5f, 0.42f, 0.48f, 0.34f, 0.32f, 0.27f, 0.23f, 0.2f, 0.17f, 0.14f, 0.12f];
    private static readonly double[] EnginePhases = [0, 0.13, 0.71, 0.38, 0.92, 0.27, 0.55, 0.06, 0.81, 0.44, 0.19, 0.63, 0.35, 0.9];

    /// <summary>Two saws an interval apart: the raw reed of a bus horn. Whole cycles when the buffer holds whole seconds and the pitches are whole hertz.</summary>
    public static void HornTone(float[] buffer, double low, double high)
    {
        for (var i = 0; i < buffer.Length; i++)
        {
            var a = i * low / Dsp.Rate;
            var b = (i * high / Dsp.Rate) + 0.3;
            buffer[i] += 0.5f * (Dsp.Saw(a - Math.Floor(a), low / Dsp.Rate) + Dsp.Saw(b - Math.Floor(b), high / Dsp.Rate));
        }
    }

    /// <summary>The firing note of an engine at <paramref name="phase"/> (cycles of the firing frequency).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float EngineHarmonics(double phase, int count, double brightness)
    {
        var x = 0f;
        var tilt = 1.0;
        for (var h = 0; h < count; h++)
        {
            x += EngineWeights[h] * (float)tilt * Dsp.Sin(((h + 1) * phase) + EnginePhases[h]);
            tilt *= brightness;
        }

        return x * 0.5f;
    }

    public static float[] Horn()
    {
        var buffer = new float[Dsp.Frames(1)];
        HornTone(buffer, 311, 370);
        Dsp.FilterLoop(buffer, Biquad.BandPass(1000, 0.9));
        for (var i = 0; i < buffer.Length; i++) buffer[i] = Dsp.Soft(buffer[i] * 2.5f);
        return buffer;
    }

    public static float[] Engine(double firingHz, int harmonics, double brightness, float roughness, double cutoff, uint seed)
    {
        // Two seconds: whole cycles of the firing note and of its half (the uneven pair of cylinders).
        var buffer = new float[Dsp.Frames(2)];
        var rng = new Rng(seed);
        for (var i = 0; i < buffer.Length; i++)
        {
            var phase = i * firingHz / Dsp.Rate;
            buffer[i] = EngineHarmonics(phase, harmonics, brightness) + (0.12f * Dsp.Sin((phase / 2) + 0.2));
        }

        // Each firing knocks: a short dark noise burst, a little different every time.
        var pulses = (int)Math.Round(firingHz * 2);
        // Through a mid band, so the knock carries on small speakers that lose the firing note itself.
        var knock = Biquad.BandPass(cutoff * 0.45, 0.9);
        for (var k = 0; k < pulses; k++)
        {
            Dsp.NoiseBurst(buffer, (double)k / firingHz, 0.001, 0.006, roughness * (float)rng.Range(0.6, 1.0), knock, ref rng, wrap: true);
        }

        Dsp.FilterLoop(buffer, Biquad.LowPass(cutoff, 0.8));
        Dsp.FilterLoop(buffer, Biquad.HighPass(25));
        return buffer;
    }

    public static float[] EngineLoadWithWhine()
    {
        var buffer = Engine(52, 14, 1.0, 1.1f, 2200, 5);
        // A faint turbo whine, whole cycles in two seconds.
        for (var i = 0; i < buffer.Length; i++) buffer[i] += 0.02f * Dsp.Sin(i * 1900.0 / Dsp.Rate);
        return buffer;
    }

    public static float[] Footsteps()
    {
        var buffer = new float[Dsp.Frames(2)];
        var rng = new Rng(41);
        foreach (var (offset, level) in new[] { (0.0, 1f), (0.23, 0.6f) })
        {
            for (var k = 0; k < 4; k++)
            {
                var at = offset + (k * 0.5) + rng.Range(-0.02, 0.02);
                var tone = k % 2 == 0 ? 1100 : 900;
                Dsp.NoiseBurst(buffer, at, 0.002, 0.012, level * (float)rng.Range(0.8, 1.0), Biquad.LowPass(tone), ref rng, wrap: true);
                Dsp.NoiseBurst(buffer, at + 0.06, 0.002, 0.01, level * 0.45f, Biquad.BandPass(1600, 1), ref rng, wrap: true);
                Dsp.Thump(buffer, at, 110, 80, 0.01, 0.02, level * 0.25f, wrap: true);
            }
        }

        return buffer;
    }

    public static float[] FuelPump()
    {
        var buffer = new float[Dsp.Frames(2)];
        var rng = new Rng(51);
        var flow = new float[buffer.Length];
        for (var i = 0; i < flow.Length; i++) flow[i] = rng.NextFloat();
        Dsp.FilterLoop(flow, Biquad.BandPass(900, 0.7));
        for (var i = 0; i < buffer.Length; i++)
        {
            var t = (double)i / Dsp.Rate;
            var motor = (0.22f * Dsp.Sin(100 * t)) + (0.12f * Dsp.Sin((200 * t) + 0.3)) + (0.06f * Dsp.Sin((300 * t) + 0.7));
            var surge = 0.75f + (0.15f * Dsp.Sin(3 * t)) + (0.1f * Dsp.Sin((7 * t) + 0.4));
            buffer[i] = motor + (flow[i] * surge * 0.9f);
        }

        // Bubbles in the hose.
        var bubble = new Instrument(Waveform.Sine, 0.001, 0.015, 0f, 0.01);
        for (var k = 0; k < 18; k++) bubble.Play(buffer, rng.Range(0, 2), 0.03, rng.Range(300, 650), (float)rng.Range(0.05, 0.15), wrap: true);
        return buffer;
    }

    public static float[] Buzzer()
    {
        var buffer = new float[Dsp.Frames(1)];
        var edge = Dsp.Frames(0.01);
        var on = Dsp.Frames(0.3);
        var half = buffer.Length / 2;
        for (var i = 0; i < buffer.Length; i++)
        {
            var j = i % half;
            if (j >= on) continue;
            var env = Math.Min(1f, Math.Min((float)j / edge, (float)(on - j) / edge));
            var a = i * 233.0 / Dsp.Rate;
            var b = i * 311.0 / Dsp.Rate;
            var x = (0.5f * Dsp.Square(a - Math.Floor(a), 233.0 / Dsp.Rate)) + (0.35f * Dsp.Square(b - Math.Floor(b), 311.0 / Dsp.Rate)) + (0.4f * Dsp.Sin(a));
            buffer[i] = x * env;
        }

        Dsp.FilterLoop(buffer, Biquad.LowPass(1400));
        return buffer;
    }

    public static float[] ClockTick()
    {
        var buffer = new float[Dsp.Frames(1)];
        var rng = new Rng(61);
        Dsp.NoiseBurst(buffer, 0, 0.0005, 0.004, 0.7f, Biquad.BandPass(3200, 6), ref rng, wrap: true);
        Dsp.Thump(buffer, 0, 2500, 2400, 0.01, 0.006, 0.5f, wrap: true);
        Dsp.NoiseBurst(buffer, 0.5, 0.0005, 0.005, 0.6f, Biquad.BandPass(2000, 6), ref rng, wrap: true);
        Dsp.Thump(buffer, 0.5, 1700, 1600, 0.01, 0.008, 0.45f, wrap: true);
        return buffer;
    }

    public static float[] CrowdCheer()
    {
        const double length = 4;
        var buffer = new float[Dsp.Frames(length)];
        var rng = new Rng(71);

        // The roar: noise through two vowel formants, swelling slowly (whole cycles in four seconds).
        var roar = new float[buffer.Length];
        for (var i = 0; i < roar.Length; i++) roar[i] = rng.NextFloat();
        var low = (float[])roar.Clone();
        Dsp.FilterLoop(low, Biquad.BandPass(650, 1.2));
        Dsp.FilterLoop(roar, Biquad.BandPass(1150, 1.5));
        for (var i = 0; i < buffer.Length; i++)
        {
            var t = (double)i / Dsp.Rate;
            var swell = 0.8f + (0.1f * Dsp.Sin(0.5 * t)) + (0.06f * Dsp.Sin((1.25 * t) + 0.3)) + (0.04f * Dsp.Sin((1.75 * t) + 0.8));
            buffer[i] = ((low[i] * 0.9f) + (roar[i] * 0.5f)) * swell;
        }

        // Single voices: "yeah" and "woo" glides.
        for (var k = 0; k < 14; k++)
        {
            var start = rng.Range(0, length);
            var duration = rng.Range(0.4, 0.9);
            var from = rng.Range(260, 520);
            var to = from * rng.Range(0.75, 1.35);
            Voice(buffer, start, duration, from, to, (float)rng.Range(0.12, 0.25), 900, ref rng);
        }

        // Hands clapping.
        for (var k = 0; k < 60; k++)
        {
            Dsp.NoiseBurst(buffer, rng.Range(0, length), 0.001, rng.Range(0.006, 0.012), (float)rng.Range(0.2, 0.5), Biquad.BandPass(rng.Range(1100, 2000), 1), ref rng, wrap: true);
        }

        var whistle = new Instrument(Waveform.Sine, 0.03, 0.3, 0.8f, 0.08);
        whistle.Play(buffer, 1.1, 0.35, 2300, 0.12f, wrap: true);
        whistle.Play(buffer, 3.2, 0.25, 2600, 0.1f, wrap: true);
        return buffer;
    }

    public static float[] Crying()
    {
        const double length = 3;
        var buffer = new float[Dsp.Frames(length)];
        var rng = new Rng(81);
        // One long wail, then short sobs, then a breath in.
        Voice(buffer, 0.05, 0.75, 440, 340, 0.5f, 1000, ref rng);
        for (var k = 0; k < 3; k++) Voice(buffer, 0.95 + (k * 0.22), 0.15, 400 - (k * 15), 360 - (k * 15), 0.35f, 900, ref rng);
        Voice(buffer, 1.75, 0.6, 470, 380, 0.4f, 1100, ref rng);
        var breath = Biquad.BandPass(1500, 0.8);
        var first = Dsp.Frames(2.5);
        var count = Dsp.Frames(0.4);
        for (var i = 0; i < count; i++)
        {
            var env = MathF.Sin(MathF.PI * i / count);
            Dsp.Add(buffer, first + i, breath.Next(rng.NextFloat()) * env * env * 0.25f, wrap: true);
        }

        return buffer;
    }

    public static float[] Rain()
    {
        const double length = 4;
        var buffer = new float[Dsp.Frames(length)];
        var rng = new Rng(91);
        for (var i = 0; i < buffer.Length; i++) buffer[i] = rng.NextFloat() * 0.35f;
        Dsp.FilterLoop(buffer, Biquad.LowPass(5500));
        Dsp.FilterLoop(buffer, Biquad.HighPass(350));
        // Drops on the roof and the road.
        for (var k = 0; k < 700; k++)
        {
            Dsp.NoiseBurst(buffer, rng.Range(0, length), 0.0005, rng.Range(0.002, 0.005), (float)rng.Range(0.05, 0.35), Biquad.BandPass(rng.Range(1800, 7000), 3), ref rng, wrap: true);
        }

        return buffer;
    }

    public static float[] BrakeAlarm()
    {
        var buffer = new float[Dsp.Frames(1)];
        var rng = new Rng(101);
        var quarter = buffer.Length / 4;
        var edge = Dsp.Frames(0.008);
        for (var i = 0; i < buffer.Length; i++)
        {
            var j = i % quarter;
            var hz = (i / quarter) % 2 == 0 ? 880.0 : 660.0;
            var env = Math.Min(1f, Math.Min((float)j / edge, (float)(quarter - 1 - j) / edge));
            buffer[i] = ((0.6f * Dsp.Sin(i * hz / Dsp.Rate)) + (0.15f * Dsp.Sin(i * 2 * hz / Dsp.Rate))) * env;
        }

        var air = new float[buffer.Length];
        for (var i = 0; i < air.Length; i++) air[i] = rng.NextFloat();
        Dsp.FilterLoop(air, Biquad.BandPass(4000, 0.8));
        for (var i = 0; i < buffer.Length; i++) buffer[i] += air[i] * 0.18f;
        return buffer;
    }

    /// <summary>A voice-like glide: a soft saw through a vowel formant, with a slight waver; wraps.</summary>
    private static void Voice(float[] buffer, double start, double duration, double fromHz, double toHz, float amp, double formant, ref Rng rng)
    {
        var first = Dsp.Frames(start);
        var count = Dsp.Frames(duration);
        var vowel = Biquad.BandPass(formant, 2);
        var body = Biquad.LowPass(2400);
        var waver = rng.Range(5, 7);
        var phase = rng.NextUnit();
        for (var i = 0; i < count; i++)
        {
            var u = (double)i / count;
            var hz = (fromHz + ((toHz - fromHz) * u)) * (1 + (0.015 * Dsp.Sin(waver * i / Dsp.Rate)));
            phase += hz / Dsp.Rate;
            var env = MathF.Sin(MathF.PI * (float)Math.Min(1, u * 1.15));
            // Mostly the vowel, with a little of the raw buzz for breath.
            var source = Dsp.Saw(phase - Math.Floor(phase), hz / Dsp.Rate);
            var x = body.Next(vowel.Next(source) + (0.06f * source));
            Dsp.Add(buffer, first + i, x * Math.Max(0f, env) * amp * 2f, wrap: true);
        }
    }
}
