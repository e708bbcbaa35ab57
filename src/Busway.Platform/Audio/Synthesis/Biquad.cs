using System.Runtime.CompilerServices;

namespace Busway.Platform.Audio.Synthesis;

/// <summary>A two-pole filter (the usual cookbook low-, high- and band-pass shapes) with its own state.</summary>
public sealed class Biquad
{
    private readonly float b0, b1, b2, a1, a2;
    private float x1, x2, y1, y2;

    private Biquad(double b0, double b1, double b2, double a0, double a1, double a2)
    {
        this.b0 = (float)(b0 / a0);
        this.b1 = (float)(b1 / a0);
        this.b2 = (float)(b2 / a0);
        this.a1 = (float)(a1 / a0);
        this.a2 = (float)(a2 / a0);
    }

    public static Biquad LowPass(double hz, double q = 0.707)
    {
        var (cos, alpha) = Prepare(hz, q);
        return new Biquad((1 - cos) / 2, 1 - cos, (1 - cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public static Biquad HighPass(double hz, double q = 0.707)
    {
        var (cos, alpha) = Prepare(hz, q);
        return new Biquad((1 + cos) / 2, -(1 + cos), (1 + cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    /// <summary>Band-pass with 0 dB at the centre.</summary>
    public static Biquad BandPass(double hz, double q)
    {
        var (cos, alpha) = Prepare(hz, q);
        return new Biquad(alpha, 0, -alpha, 1 + alpha, -2 * cos, 1 - alpha);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next(float x)
    {
        var y = (b0 * x) + (b1 * x1) + (b2 * x2) - (a1 * y1) - (a2 * y2);
        x2 = x1;
        x1 = x;
        y2 = y1;
        y1 = y;
        return y;
    }

    /// <summary>Filters <paramref name="samples"/> in place.</summary>
    public void Process(Span<float> samples) => Run(samples, samples, write: true);

    /// <summary>Runs <paramref name="samples"/> through the filter for its state only (a warm-up lap).</summary>
    public void Warm(ReadOnlySpan<float> samples) => Run(samples, default, write: false);

    // State in locals for the loop; written back at the end.
    private void Run(ReadOnlySpan<float> input, Span<float> output, bool write)
    {
        float p1 = x1, p2 = x2, q1 = y1, q2 = y2;
        for (var i = 0; i < input.Length; i++)
        {
            var x = input[i];
            var y = (b0 * x) + (b1 * p1) + (b2 * p2) - (a1 * q1) - (a2 * q2);
            p2 = p1;
            p1 = x;
            q2 = q1;
            q1 = y;
            if (write) output[i] = y;
        }

        x1 = p1;
        x2 = p2;
        y1 = q1;
        y2 = q2;
    }

    private static (double Cos, double Alpha) Prepare(double hz, double q)
    {
        // Keep the centre below Nyquist, where the formulas hold.
        var w = 2 * Math.PI * Math.Min(hz, Dsp.Rate * 0.45) / Dsp.Rate;
        return (Math.Cos(w), Math.Sin(w) / (2 * q));
    }
}
