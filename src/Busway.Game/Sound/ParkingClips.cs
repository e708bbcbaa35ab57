using Busway.Platform.Audio.Synthesis;

namespace Busway.Game.Sound;

/// <summary>The parking bay's celebration: the air brake let off, a brass-like fanfare and a round of applause.</summary>
public static class ParkingClips
{
    public static float[] Parked()
    {
        const double length = 3.2;
        var buffer = new float[Dsp.Frames(length)];
        var rng = new Rng(57);

        // The air brake's sigh as the bus settles.
        var hiss = Biquad.BandPass(3000, 0.8);
        var sigh = Dsp.Frames(0.45);
        for (var i = 0; i < sigh; i++)
        {
            var t = (double)i / Dsp.Rate;
            var env = Math.Min(1, t / 0.02) * Math.Exp(-t / 0.15);
            buffer[i] += hiss.Next(rng.NextFloat()) * (float)env * 0.5f;
        }

        // Fanfare: two pick-up stabs and a held major chord, FM with a bright attack.
        var brass = new Instrument(Waveform.Fm, 0.02, 0.3, 0.7f, 0.25) { FmRatio = 1, FmIndex = 2.2, FmDecay = 0.4, Cutoff = 4000 };
        (double At, double Gate, double[] Notes)[] stabs =
        [
            (0.35, 0.12, [67, 71, 74]),
            (0.55, 0.12, [67, 71, 74]),
            (0.75, 1.1, [72, 76, 79, 84]),
        ];
        foreach (var (at, gate, notes) in stabs)
        {
            foreach (var note in notes) brass.Play(buffer, at, gate, Dsp.MidiToHz(note), 0.16f, wrap: false);
        }

        // Applause: many short, band-limited claps, thick at first and thinning out.
        var clap = Biquad.BandPass(1800, 0.9);
        for (var k = 0; k < 160; k++)
        {
            var at = 0.8 + (Math.Pow(rng.Range(0, 1), 1.6) * 2.1);
            Dsp.NoiseBurst(buffer, at, 0.001, 0.012, (float)rng.Range(0.15, 0.35), clap, ref rng, wrap: false);
        }

        return buffer;
    }
}
