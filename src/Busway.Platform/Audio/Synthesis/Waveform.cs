namespace Busway.Platform.Audio.Synthesis;

/// <summary>The oscillator of an <see cref="Instrument"/>.</summary>
public enum Waveform
{
    Sine,
    Triangle,
    Saw,
    Square,

    /// <summary>Two-operator FM: a sine carrier whose phase a sine modulator bends; bells and electric pianos.</summary>
    Fm,
}
