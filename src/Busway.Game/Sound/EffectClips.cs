/*
 * Synthesises short effects as sample buffers. Each public method allocates a buffer of fixed
 * length, adds its layers at set times in seconds through the Dsp, Biquad and Instrument helpers,
 * and returns it; nothing is kept between calls. Noise is drawn from a seeded Rng passed by ref,
 * so reordering the calls that draw from it changes the sound. RollEnvelope shapes the thunder,
 * and Hiss gives both doors their air.
 */
using Busway.Platform.Audio.Synthesis;

namespace Busway.Game.Sound;

/// <summary>The one-shot effects: each returns raw samples that its <see cref="ClipRecipe"/> finishes (DC, edges, level).</summary>
internal static class EffectClips
{
    public static float[] BusHorn(double low, double high)
    {
        var buffer = new float[Dsp.Frames(0.8)];
        LoopClips.HornTone(buffer, low, high);
        Dsp.Filter(buffer, Biquad.BandPass(1000, 0.9));
        var attack = Dsp.Frames(0.02);
        var release = Dsp.Frames(0.18);
        for (var i = 0; i < buffer.Length; i++)
        {
            // Rises over the first 0.02 s and falls over the last 0.18 s, so 0.09 s before the end
            // it stands at one half.
            var env = Math.Min(1f, (float)i / attack) * Math.Min(1f, (float)(buffer.Length - i) / release);
            // The envelope is applied after Soft, so the fades change the loudness and not the
            // drive into the shaping.
            buffer[i] = Dsp.Soft(buffer[i] * 2.5f) * env;
        }

        return buffer;
    }

    public static float[] EngineStart()
    {
        var buffer = new float[Dsp.Frames(1.6)];
        var rng = new Rng(11);
        // Starter motor: a whine and the compression strokes at about 9 a second.
        var whine = Biquad.LowPass(900);
        double phase = 0;
        var crank = Dsp.Frames(0.75);
        for (var i = 0; i < crank; i++)
        {
            var t = (double)i / Dsp.Rate;
            var f = 150 + (30 * Math.Min(1, t / 0.3));
            // Phase counts cycles and is summed sample by sample, so the glide from 150 to 180 Hz
            // over 0.3 s leaves no jumps in the wave.
            phase += f / Dsp.Rate;
            // Swings between 0.1 and 1.0, nine times a second.
            var stroke = 0.55 + (0.45 * Dsp.Sin(9 * t));
            var fade = Math.Min(1, (crank - i) / (double)Dsp.Frames(0.1));
            buffer[i] += whine.Next(Dsp.Saw(phase - Math.Floor(phase), f / Dsp.Rate)) * (float)(0.35 * stroke * fade);
        }

        // Spaced to match the strokes: the last burst starts at 6/9 s, about 0.67, before cranking
        // ends at 0.75.
        for (var k = 0; k < 7; k++) Dsp.NoiseBurst(buffer, k / 9.0, 0.005, 0.03, 0.5f, Biquad.LowPass(700), ref rng, wrap: false);

        // The engine catches: the rumble revs up and settles to idle.
        var rumble = Biquad.LowPass(700);
        phase = 0;
        // Starts 0.15 s before the cranking ends; both loops add to the buffer, so the two sounds
        // overlap.
        var first = Dsp.Frames(0.6);
        for (var i = first; i < buffer.Length; i++)
        {
            var t = (double)(i - first) / Dsp.Rate;
            // A bell curve over 33 Hz: about 38 at the start, 58 at 0.25 s, and practically 33
            // again by 0.8 s.
            var f0 = 33 + (25 * Math.Exp(-Math.Pow((t - 0.25) / 0.2, 2)));
            phase += f0 / Dsp.Rate;
            // Only the positive half of each cycle lets noise through, so the roughness pulses
            // with the engine's pitch.
            var x = LoopClips.EngineHarmonics(phase, 10, 0.8) + (0.3f * rng.NextFloat() * (float)Math.Max(0, Dsp.Sin(phase)));
            // Three factors: a 0.08 s rise, a decay towards 0.7, and a fade over the buffer's last
            // 0.35 s.
            var env = Math.Min(1, t / 0.08) * (0.7 + (0.3 * Math.Exp(-t / 0.4))) * Math.Min(1, (buffer.Length - i) / (double)Dsp.Frames(0.35));
            buffer[i] += rumble.Next(x) * (float)env * 0.6f;
        }

        return buffer;
    }

    public static float[] Click()
    {
        var buffer = new float[Dsp.Frames(0.06)];
        var rng = new Rng(3);
        Dsp.NoiseBurst(buffer, 0, 0.0005, 0.003, 0.6f, Biquad.BandPass(3000, 1.2), ref rng, wrap: false);
        Dsp.Thump(buffer, 0, 1800, 1500, 0.01, 0.008, 0.5f, wrap: false);
        return buffer;
    }

    public static float[] Coin()
    {
        var buffer = new float[Dsp.Frames(0.5)];
        var square = new Instrument(Waveform.Square, 0.002, 0.15, 0f, 0.03) { Cutoff = 3500 };
        // Doubles each square note an octave up: 1976 over 988, then 2638 over 1319.
        var octave = new Instrument(Waveform.Sine, 0.002, 0.2, 0f, 0.05);
        square.Play(buffer, 0, 0.08, 988, 0.35f, wrap: false);
        octave.Play(buffer, 0, 0.08, 1976, 0.2f, wrap: false);
        square.Play(buffer, 0.08, 0.35, 1319, 0.35f, wrap: false);
        octave.Play(buffer, 0.08, 0.35, 2638, 0.2f, wrap: false);
        return buffer;
    }

    public static float[] Chime()
    {
        var buffer = new float[Dsp.Frames(1.4)];
        var bell = new Instrument(Waveform.Fm, 0.002, 0.5, 0f, 0.2) { FmRatio = 3.5, FmIndex = 1.6, FmDecay = 0.25 };
        double[] notes = [1047, 1319, 1568];
        // Each note starts 0.09 s later and is shortened by as much, so all three are held until
        // 1.1 s.
        for (var k = 0; k < notes.Length; k++) bell.Play(buffer, k * 0.09, 1.1 - (k * 0.09), notes[k], 0.4f, wrap: false);
        return buffer;
    }

    public static float[] Countdown()
    {
        var buffer = new float[Dsp.Frames(0.4)];
        new Instrument(Waveform.Sine, 0.005, 0.3, 0.6f, 0.15).Play(buffer, 0, 0.2, 880, 0.8f, wrap: false);
        new Instrument(Waveform.Sine, 0.005, 0.1, 0.2f, 0.1).Play(buffer, 0, 0.2, 1760, 0.15f, wrap: false);
        return buffer;
    }

    public static float[] Go()
    {
        var buffer = new float[Dsp.Frames(0.8)];
        var voice = new Instrument(Waveform.Triangle, 0.006, 0.5, 0.5f, 0.35) { Cutoff = 5000 };
        foreach (var hz in new double[] { 880, 1109, 1319, 1760 }) voice.Play(buffer, 0, 0.4, hz, 0.3f, wrap: false);
        return buffer;
    }

    public static float[] DoorOpen()
    {
        var buffer = new float[Dsp.Frames(1.1)];
        var rng = new Rng(21);
        // The hiss outlasts the buffer and is cut there, with its envelope still near 0.12; the
        // recipe's edge finishing has to close it.
        Hiss(buffer, 0.02, 0.45, 0.35, ref rng);
        Dsp.Thump(buffer, 0.02, 150, 85, 0.03, 0.05, 0.5f, wrap: false);
        Dsp.NoiseBurst(buffer, 0.02, 0.002, 0.02, 0.3f, Biquad.LowPass(900), ref rng, wrap: false);
        // The leaves reach their stops.
        Dsp.Thump(buffer, 0.72, 120, 70, 0.03, 0.06, 0.45f, wrap: false);
        Dsp.NoiseBurst(buffer, 0.72, 0.002, 0.03, 0.25f, Biquad.LowPass(600), ref rng, wrap: false);
        return buffer;
    }

    public static float[] DoorClose()
    {
        var buffer = new float[Dsp.Frames(0.9)];
        var rng = new Rng(22);
        Hiss(buffer, 0.0, 0.25, 0.12, ref rng);
        // Lands 0.08 s into the hiss's tail, when that envelope has dropped to about 0.36, so the
        // thump stands out.
        Dsp.Thump(buffer, 0.33, 95, 52, 0.04, 0.09, 0.8f, wrap: false);
        Dsp.NoiseBurst(buffer, 0.33, 0.002, 0.035, 0.45f, Biquad.LowPass(800), ref rng, wrap: false);
        Dsp.NoiseBurst(buffer, 0.36, 0.002, 0.02, 0.15f, Biquad.BandPass(2200, 2), ref rng, wrap: false);
        return buffer;
    }

    /// <summary>
    /// The seed fixes every random choice. The close branch draws from the same generator before
    /// the swells are chosen, so one seed gives different rolls for close and distant thunder.
    /// </summary>
    public static float[] Thunder(uint seed, bool close)
    {
        var buffer = new float[Dsp.Frames(5)];
        var rng = new Rng(seed);
        var start = close ? 0.0 : 0.4;
        if (close)
        {
            Dsp.NoiseBurst(buffer, 0, 0.003, 0.09, 0.9f, Biquad.HighPass(700), ref rng, wrap: false);
            for (var k = 0; k < 10; k++)
            {
                Dsp.NoiseBurst(buffer, rng.Range(0.05, 1.2), 0.002, rng.Range(0.01, 0.05), (float)rng.Range(0.15, 0.45), Biquad.BandPass(rng.Range(600, 1800), 0.8), ref rng, wrap: false);
            }
        }

        // The roll: brown noise, darkened, in a few swells under a long decay.
        var swells = new (double At, double Width, double Height)[5];
        // Tuple items are evaluated left to right, so time, width and height are drawn in that
        // order for each swell.
        for (var k = 0; k < swells.Length; k++) swells[k] = (start + rng.Range(0.1, 2.5), rng.Range(0.3, 0.9), rng.Range(0.4, 1.0));
        var dark = Biquad.LowPass(close ? 260 : 220);
        var darker = Biquad.LowPass(close ? 400 : 330);
        var brown = 0f;
        // The envelope moves slowly: worked out every 64 samples and interpolated between.
        const int block = 64;
        var from = RollEnvelope(0, start, swells);
        var to = from;
        for (var i = 0; i < buffer.Length; i++)
        {
            if (i % block == 0)
            {
                // The old end becomes the new start, which keeps the envelope continuous across
                // blocks. At sample 0 both ends hold the value for time 0, and only the end moves
                // on, to sample 64.
                from = to;
                to = RollEnvelope((double)(i + block) / Dsp.Rate, start, swells);
            }

            var envelope = from + ((to - from) * (i % block) / block);
            // A leaky sum of noise: keeping 0.985 of the last value favours low frequencies and
            // stops the sum drifting without bound. A constant input of 1 would settle at 0.15 /
            // 0.015 = 10.
            brown = (0.985f * brown) + (0.15f * rng.NextFloat());
            buffer[i] += darker.Next(dark.Next(brown)) * envelope * 2.2f;
        }

        return buffer;
    }

    public static float[] Win()
    {
        var buffer = new float[Dsp.Frames(1.6)];
        var keys = new Instrument(Waveform.Fm, 0.003, 0.6, 0.2f, 0.3) { FmRatio = 1, FmIndex = 1.4, FmDecay = 0.3 };
        var bell = new Instrument(Waveform.Fm, 0.002, 0.4, 0f, 0.2) { FmRatio = 3.5, FmIndex = 1.5, FmDecay = 0.2 };
        double[] run = [72, 76, 79, 84];
        for (var k = 0; k < run.Length; k++) keys.Play(buffer, k * 0.1, 0.25, Dsp.MidiToHz(run[k]), 0.3f, wrap: false);
        // The four notes of the run return together as a chord at 0.45 s, with the bell an octave
        // above the highest.
        foreach (var note in new double[] { 72, 76, 79, 84 }) keys.Play(buffer, 0.45, 0.7, Dsp.MidiToHz(note), 0.18f, wrap: false);
        bell.Play(buffer, 0.45, 0.8, Dsp.MidiToHz(96), 0.15f, wrap: false);
        return buffer;
    }

    public static float[] Fail()
    {
        var buffer = new float[Dsp.Frames(1.6)];
        var voice = new Instrument(Waveform.Triangle, 0.01, 0.5, 0.6f, 0.15) { Cutoff = 2500 };
        double[] run = [67, 66, 65];
        for (var k = 0; k < run.Length; k++) voice.Play(buffer, k * 0.28, 0.22, Dsp.MidiToHz(run[k]), 0.45f, wrap: false);

        // The last note sinks and wavers.
        var first = Dsp.Frames(0.84);
        double phase = 0;
        var lowPass = Biquad.LowPass(2500);
        // 0.84 + 0.7 = 1.54 s fits the 1.6 s buffer. The loop has no bounds check of its own, so
        // lengthening this note means lengthening the buffer too.
        var length = Dsp.Frames(0.7);
        for (var i = 0; i < length; i++)
        {
            var t = (double)i / Dsp.Rate;
            // Sinks by 0.6 semitone a second, about 0.42 in all, while a 5.5 Hz vibrato moves the
            // pitch by 1.2 per cent either way.
            var hz = Dsp.MidiToHz(64 - (0.6 * t)) * (1 + (0.012 * Dsp.Sin(5.5 * t)));
            phase += hz / Dsp.Rate;
            var env = Math.Min(1, t / 0.01) * Math.Min(1, (length - i) / (double)Dsp.Frames(0.25));
            buffer[first + i] += lowPass.Next(Dsp.Triangle(phase - Math.Floor(phase))) * (float)env * 0.45f;
        }

        return buffer;
    }

    public static float[] Confetti()
    {
        var buffer = new float[Dsp.Frames(0.8)];
        var rng = new Rng(31);
        Dsp.NoiseBurst(buffer, 0, 0.001, 0.012, 0.8f, Biquad.LowPass(2200), ref rng, wrap: false);
        Dsp.Thump(buffer, 0, 260, 120, 0.01, 0.03, 0.5f, wrap: false);
        var sparkle = new Instrument(Waveform.Sine, 0.001, 0.05, 0f, 0.02);
        // The latest sparkle starts before 0.6 s and is held for 0.12, so it is released inside
        // the 0.8 s buffer.
        for (var k = 0; k < 14; k++) sparkle.Play(buffer, rng.Range(0.05, 0.6), 0.12, rng.Range(2500, 5000), (float)rng.Range(0.08, 0.18), wrap: false);
        return buffer;
    }

    /// <summary>
    /// Loudness of the roll at t seconds: zero until start, a 0.2 s rise, then a decay with a 1.6 s
    /// time constant. Swells add to a floor of 0.5, each giving its full height at its centre and
    /// about 37 per cent of it one width away. With no swell near, one second after start gives
    /// about 0.27.
    /// </summary>
    private static float RollEnvelope(double t, double start, (double At, double Width, double Height)[] swells)
    {
        var swell = 0.0;
        foreach (var s in swells) swell += s.Height * Math.Exp(-Math.Pow((t - s.At) / s.Width, 2));
        var since = Math.Max(0, t - start);
        return (float)(Math.Min(1, since / 0.2) * Math.Exp(-since / 1.6) * (0.5 + swell));
    }

    /// <summary>Air escaping: band-limited noise that swells in, holds <paramref name="hold"/> s and dies away.</summary>
    private static void Hiss(float[] buffer, double start, double hold, double tail, ref Rng rng)
    {
        var band = Biquad.BandPass(3500, 0.7);
        var high = Biquad.HighPass(1200);
        var first = Dsp.Frames(start);
        var attack = Dsp.Frames(0.03);
        var holdFrames = Dsp.Frames(hold);
        // After five time constants the tail is below one per cent, so stopping there leaves no
        // audible step.
        var tailFrames = Dsp.Frames(tail * 5);
        for (var i = 0; i < holdFrames + tailFrames && first + i < buffer.Length; i++)
        {
            // The hold sags from 1 to 0.7 and the tail starts from 0.7, so the two pieces meet
            // without a jump. The attack ramp runs inside the hold and does not lengthen it.
            var env = Math.Min(1f, (float)i / attack) * (i < holdFrames ? 1f - (0.3f * i / holdFrames) : 0.7f * MathF.Exp(-(float)(i - holdFrames) / Dsp.Frames(tail)));
            buffer[first + i] += high.Next(band.Next(rng.NextFloat())) * env * 0.6f;
        }
    }
}
