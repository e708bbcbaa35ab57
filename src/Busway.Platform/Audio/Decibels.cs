namespace Busway.Platform.Audio;

/// <summary>
/// Conversions between decibels and linear gain. 0 dB is full volume (gain 1); every -20 dB divides the
/// gain by ten; <see cref="Silence"/> (-80 dB) or below is silence (gain 0).
/// </summary>
public static class Decibels
{
    /// <summary>The level at or below which a gain is taken as silence, in decibels.</summary>
    public const float Silence = -80f;

    /// <summary>The linear gain of <paramref name="decibels"/>: 10^(dB/20), or 0 at or below <see cref="Silence"/> (and for NaN).</summary>
    public static float ToLinear(float decibels)
    {
        if (!(decibels > Silence)) return 0f;
        return MathF.Pow(10f, decibels / 20f);
    }

    /// <summary>The decibels of a linear gain: 20·log10(gain), never below <see cref="Silence"/> (0 and negative gains give it).</summary>
    public static float FromLinear(float gain)
    {
        // 10^(-80/20) = 1e-4: anything quieter reads as silence.
        if (!(gain > 1e-4f)) return Silence;
        return 20f * MathF.Log10(gain);
    }
}
