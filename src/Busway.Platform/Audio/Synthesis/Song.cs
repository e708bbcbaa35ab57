namespace Busway.Platform.Audio.Synthesis;

/// <summary>
/// A loop of whole bars in 4/4 to write music into by beats. Every note and drum wraps at the end, so a tail
/// that rings past the last bar sounds under the first, as it does when the loop repeats.
/// </summary>
public sealed class Song
{
    private Rng rng;

    public Song(double bpm, int bars, uint seed)
    {
        BeatSeconds = 60 / bpm;
        Beats = bars * 4;
        Mix = new float[Dsp.Frames(Beats * BeatSeconds)];
        Lead = new float[Mix.Length];
        rng = new Rng(seed);
    }

    public double BeatSeconds { get; }

    public int Beats { get; }

    /// <summary>The dry mix.</summary>
    public float[] Mix { get; }

    /// <summary>The melody, which gets an echo before it joins the mix.</summary>
    public float[] Lead { get; }

    public void Note(Instrument instrument, double beat, double beats, double midi, float amp, bool lead = false) =>
        instrument.Play(lead ? Lead : Mix, beat * BeatSeconds, beats * BeatSeconds, Dsp.MidiToHz(midi), amp, wrap: true);

    public void Chord(Instrument instrument, double beat, double beats, int[] notes, float amp)
    {
        foreach (var n in notes) Note(instrument, beat, beats, n, amp);
    }

    public void Kick(double beat, float amp) => Dsp.Thump(Mix, beat * BeatSeconds, 150, 48, 0.03, 0.16, amp, wrap: true);

    public void Snare(double beat, float amp)
    {
        Dsp.NoiseBurst(Mix, beat * BeatSeconds, 0.001, 0.06, amp, Biquad.BandPass(1900, 0.8), ref rng, wrap: true);
        Dsp.Thump(Mix, beat * BeatSeconds, 230, 180, 0.02, 0.05, amp * 0.5f, wrap: true);
    }

    public void Hat(double beat, float amp, bool open = false) =>
        Dsp.NoiseBurst(Mix, beat * BeatSeconds, 0.0005, open ? 0.05 : 0.012, amp, Biquad.HighPass(6500), ref rng, wrap: true);

    /// <summary>Adds the echoed melody to the mix and returns the finished loop, softened at the top.</summary>
    public float[] Finish(double echoBeats, float feedback, float wet)
    {
        Dsp.EchoLoop(Lead, echoBeats * BeatSeconds, feedback, wet);
        for (var i = 0; i < Mix.Length; i++) Mix[i] += Lead[i];
        Dsp.FilterLoop(Mix, Biquad.LowPass(7000));
        Dsp.FilterLoop(Mix, Biquad.HighPass(30));
        return Mix;
    }
}
