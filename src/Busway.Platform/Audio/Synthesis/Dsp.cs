using System.Runtime.CompilerServices;

namespace Busway.Platform.Audio.Synthesis;

/// <summary>
/// The building blocks of synthesised clips: table oscillators, band-limited saw and pulse, noise, filters and the
/// finishing steps (DC removal, peak normalisation, edge fades). Buffers are mono at <see cref="Rate"/>.
/// A loop is rendered circularly (everything past its end wraps to its start, filters warm up over one lap), so
/// its last sample runs on into its first.
/// </summary>
public static class Dsp
{
    public const int Rate = ClipRecipe.SampleRate;

    private const int TableSize = 4096;
    private static readonly float[] SineTable = BuildSine();

    public static int Frames(double seconds) => (int)Math.Round(seconds * Rate);

    /// <summary>sin(2π·cycles) from a table, linearly interpolated.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Sin(double cycles)
    {
        var x = (cycles - Math.Floor(cycles)) * TableSize;
        var i = (int)x;
        var f = (float)(x - i);
        return SineTable[i] + ((SineTable[i + 1] - SineTable[i]) * f);
    }

    /// <summary>A saw wave at phase <paramref name="t"/> (0..1) with the step smoothed over one sample (PolyBLEP).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Saw(double t, double dt) => (float)((2 * t) - 1 - PolyBlep(t, dt));

    /// <summary>A square wave at phase <paramref name="t"/> (0..1), both steps smoothed (PolyBLEP).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Square(double t, double dt)
    {
        var v = t < 0.5 ? 1.0 : -1.0;
        v += PolyBlep(t, dt);
        var t2 = t + 0.5;
        if (t2 >= 1) t2 -= 1;
        v -= PolyBlep(t2, dt);
        return (float)v;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Triangle(double t) => (float)(t < 0.5 ? (4 * t) - 1 : 3 - (4 * t));

    public static double MidiToHz(double note) => 440.0 * Math.Pow(2, (note - 69) / 12.0);

    /// <summary>Adds <paramref name="value"/> at <paramref name="index"/>, wrapping into the buffer when <paramref name="wrap"/>, else dropping what falls outside.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Add(float[] buffer, int index, float value, bool wrap)
    {
        if (wrap && (uint)index >= (uint)buffer.Length)
        {
            index %= buffer.Length;
            if (index < 0) index += buffer.Length;
        }
        else if ((uint)index >= (uint)buffer.Length)
        {
            return;
        }

        buffer[index] += value;
    }

    /// <summary>A short noise burst, coloured by <paramref name="filter"/>, with an exponential decay of <paramref name="tau"/> seconds after a <paramref name="attack"/>.</summary>
    public static void NoiseBurst(float[] buffer, double start, double attack, double tau, float amp, Biquad filter, ref Rng rng, bool wrap)
    {
        var first = Frames(start);
        var count = Frames(attack + (tau * 7));
        var a = Math.Max(1, Frames(attack));
        var step = MathF.Exp(-1f / (float)(tau * Rate));
        var fall = 1f;
        for (var i = 0; i < count; i++)
        {
            float env;
            if (i < a)
            {
                env = (float)i / a;
            }
            else
            {
                env = fall;
                fall *= step;
            }

            Add(buffer, first + i, filter.Next(rng.NextFloat()) * env * amp, wrap);
        }
    }

    /// <summary>A sine whose pitch glides exponentially from <paramref name="fromHz"/> to <paramref name="toHz"/> (drums, thumps), decaying with <paramref name="tau"/>.</summary>
    public static void Thump(float[] buffer, double start, double fromHz, double toHz, double glide, double tau, float amp, bool wrap)
    {
        var first = Frames(start);
        var count = Frames(tau * 6);
        var phase = 0.0;
        var attack = Frames(0.002);
        double bend = 1, fall = 1;
        var bendStep = Math.Exp(-1 / (glide * Rate));
        var fallStep = Math.Exp(-1 / (tau * Rate));
        for (var i = 0; i < count; i++)
        {
            phase += (toHz + ((fromHz - toHz) * bend)) / Rate;
            var env = fall * Math.Min(1.0, (double)i / attack);
            Add(buffer, first + i, (float)(Sin(phase) * env * amp), wrap);
            bend *= bendStep;
            fall *= fallStep;
        }
    }

    /// <summary>Filters a loop in place as if it had always been playing: one lap warms the filter up, the next is kept.</summary>
    public static void FilterLoop(float[] buffer, Biquad filter)
    {
        filter.Warm(buffer);
        filter.Process(buffer);
    }

    /// <summary>Filters a one-shot in place from silence.</summary>
    public static void Filter(Span<float> buffer, Biquad filter) => filter.Process(buffer);

    /// <summary>Adds <paramref name="samples"/> into <paramref name="buffer"/> from <paramref name="first"/> on, wrapping or dropping what falls outside.</summary>
    public static void AddRange(float[] buffer, int first, ReadOnlySpan<float> samples, bool wrap)
    {
        var n = buffer.Length;
        if (wrap)
        {
            first %= n;
            if (first < 0) first += n;
            while (samples.Length > 0)
            {
                var run = Math.Min(samples.Length, n - first);
                AddInto(buffer.AsSpan(first, run), samples[..run]);
                samples = samples[run..];
                first = 0;
            }

            return;
        }

        if (first < 0)
        {
            if (-first >= samples.Length) return;
            samples = samples[-first..];
            first = 0;
        }

        if (first >= n) return;
        var count = Math.Min(samples.Length, n - first);
        AddInto(buffer.AsSpan(first, count), samples[..count]);
    }

    /// <summary>A feedback echo over a loop: taps of earlier laps ring on into the next, so the seam keeps them.</summary>
    public static void EchoLoop(float[] buffer, double delay, float feedback, float wet)
    {
        var d = Frames(delay);
        var n = buffer.Length;
        var echo = new float[n];
        // Echo of the echo: enough laps for feedback^k to fade out.
        for (var lap = 0; lap < 4; lap++)
        {
            for (var i = 0; i < n; i++)
            {
                var j = i - d;
                if (j < 0) j += n;
                echo[i] = (buffer[j] + echo[j]) * feedback;
            }
        }

        for (var i = 0; i < n; i++) buffer[i] += echo[i] * wet;
    }

    /// <summary>Subtracts the mean, so the clip has no DC offset; a loop stays seamless.</summary>
    public static void RemoveDc(float[] buffer)
    {
        if (buffer.Length == 0) return;
        double sum = 0;
        foreach (var x in buffer) sum += x;
        var mean = (float)(sum / buffer.Length);
        for (var i = 0; i < buffer.Length; i++) buffer[i] -= mean;
    }

    /// <summary>Scales the clip so its highest peak sits at <paramref name="peakDb"/> dBFS.</summary>
    public static void Normalize(float[] buffer, float peakDb = ClipRecipe.PeakDb)
    {
        var peak = 0f;
        foreach (var x in buffer) peak = Math.Max(peak, Math.Abs(x));
        if (peak <= 0f) return;
        var gain = Decibels.ToLinear(peakDb) / peak;
        for (var i = 0; i < buffer.Length; i++) buffer[i] *= gain;
    }

    /// <summary>Ramps the first and last few milliseconds to and from silence, so a one-shot starts and ends without a click.</summary>
    public static void FadeEdges(float[] buffer, double fadeIn = 0.002, double fadeOut = 0.01)
    {
        var a = Math.Min(buffer.Length, Frames(fadeIn));
        for (var i = 0; i < a; i++) buffer[i] *= (float)i / a;
        var r = Math.Min(buffer.Length, Frames(fadeOut));
        for (var i = 0; i < r; i++) buffer[buffer.Length - 1 - i] *= (float)i / r;
    }

    private static void AddInto(Span<float> target, ReadOnlySpan<float> source)
    {
        for (var i = 0; i < target.Length; i++) target[i] += source[i];
    }

    /// <summary>Soft saturation: warm, never harder than ±1.</summary>
    public static float Soft(float x) => x / (1 + Math.Abs(x));

    private static double PolyBlep(double t, double dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - (t * t) - 1;
        }

        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return (t * t) + t + t + 1;
        }

        return 0;
    }

    private static float[] BuildSine()
    {
        var table = new float[TableSize + 1];
        for (var i = 0; i <= TableSize; i++) table[i] = (float)Math.Sin(2 * Math.PI * i / TableSize);
        return table;
    }
}
