using System.Buffers;

namespace Busway.Platform.Audio.Synthesis;

/// <summary>
/// A note maker: an oscillator through an optional low-pass, shaped by an attack (linear, seconds), a decay
/// toward the sustain level (exponential, time constant in seconds) and a linear release after the gate.
/// </summary>
public sealed record Instrument(Waveform Wave, double Attack, double Decay, float Sustain, double Release)
{
    /// <summary>Low-pass cut-off in Hz; 0 leaves the oscillator as it is.</summary>
    public double Cutoff { get; init; }

    /// <summary>A second oscillator this many cents above (and the first as far below), for width; 0 for one.</summary>
    public double DetuneCents { get; init; }

    /// <summary>Modulator frequency over carrier frequency (FM only).</summary>
    public double FmRatio { get; init; } = 1;

    /// <summary>Modulation depth in radians at the note's start (FM only); it fades with <see cref="FmDecay"/>.</summary>
    public double FmIndex { get; init; }

    /// <summary>Time constant in seconds of the modulation depth's fade (FM only).</summary>
    public double FmDecay { get; init; } = 0.5;

    /// <summary>Adds one note of <paramref name="gate"/> seconds (plus release) at <paramref name="hz"/>.</summary>
    public void Play(float[] buffer, double start, double gate, double hz, float amp, bool wrap)
    {
        var gateFrames = Math.Max(1, Dsp.Frames(gate));
        var total = gateFrames + Math.Max(1, Dsp.Frames(Release));
        // Stage by stage over a scratch note, each a tight loop.
        var pool = ArrayPool<float>.Shared;
        var scratch = pool.Rent(total);
        var note = scratch.AsSpan(0, total);
        var spread = Math.Pow(2, DetuneCents / 1200);
        Oscillate(note, hz / spread, 0, Wave);
        if (DetuneCents != 0)
        {
            var second = pool.Rent(total);
            var width = second.AsSpan(0, total);
            Oscillate(width, hz * spread, 0.37, Wave == Waveform.Fm ? Waveform.Sine : Wave);
            for (var i = 0; i < total; i++) note[i] = 0.5f * (note[i] + width[i]);
            pool.Return(second);
        }

        if (Cutoff > 0) Biquad.LowPass(Cutoff).Process(note);
        Shape(note, gateFrames, amp);
        Dsp.AddRange(buffer, Dsp.Frames(start), note, wrap);
        pool.Return(scratch);
    }

    private void Shape(Span<float> note, int gateFrames, float amp)
    {
        var attackFrames = Math.Min(gateFrames, Math.Max(1, Dsp.Frames(Attack)));
        for (var i = 0; i < attackFrames; i++) note[i] *= amp * i / attackFrames;

        // The decay as a per-sample factor: the loop only multiplies.
        var step = (float)Math.Exp(-1.0 / (Decay * Dsp.Rate));
        var fall = 1f;
        var level = 1f;
        for (var i = attackFrames; i < gateFrames; i++)
        {
            level = Sustain + ((1 - Sustain) * fall);
            note[i] *= amp * level;
            fall *= step;
        }

        var release = note.Length - gateFrames;
        for (var i = 0; i < release; i++) note[gateFrames + i] *= amp * level * (1f - ((float)i / release));
    }

    private void Oscillate(Span<float> output, double hz, double phase, Waveform wave)
    {
        var dt = hz / Dsp.Rate;
        switch (wave)
        {
            case Waveform.Sine:
                for (var i = 0; i < output.Length; i++)
                {
                    output[i] = Dsp.Sin(phase);
                    phase = Wrap(phase + dt);
                }

                break;
            case Waveform.Triangle:
                for (var i = 0; i < output.Length; i++)
                {
                    output[i] = Dsp.Triangle(phase);
                    phase = Wrap(phase + dt);
                }

                break;
            case Waveform.Saw:
                for (var i = 0; i < output.Length; i++)
                {
                    output[i] = Dsp.Saw(phase, dt);
                    phase = Wrap(phase + dt);
                }

                break;
            case Waveform.Square:
                for (var i = 0; i < output.Length; i++)
                {
                    output[i] = Dsp.Square(phase, dt);
                    phase = Wrap(phase + dt);
                }

                break;
            default:
                // Depth in cycles of the carrier, fading by a factor per sample.
                var depth = FmIndex / (2 * Math.PI);
                var fade = Math.Exp(-1.0 / (FmDecay * Dsp.Rate));
                var modPhase = 0.0;
                var modDt = dt * FmRatio;
                for (var i = 0; i < output.Length; i++)
                {
                    output[i] = Dsp.Sin(phase + (Dsp.Sin(modPhase) * depth));
                    phase = Wrap(phase + dt);
                    modPhase = Wrap(modPhase + modDt);
                    depth *= fade;
                }

                break;
        }
    }

    private static double Wrap(double phase) => phase >= 1 ? phase - 1 : phase;
}
