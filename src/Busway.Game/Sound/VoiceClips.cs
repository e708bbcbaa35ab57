using Busway.Platform.Audio.Synthesis;

namespace Busway.Game.Sound;

/// <summary>
/// The driver's voice: short phrases from a tiny vowel synthesiser. A buzzing glottal pulse at the speaking pitch
/// goes through three resonances (the formants of each vowel), with hissed and clicked consonants between, and
/// the pitch falls over a statement and rises at the end of a call. No words, but it reads as speech.
/// A phrase is written as syllables: an optional consonant (p t k s h m n l) and a vowel (a e i o u); a capital
/// vowel is stressed (longer and higher).
/// </summary>
internal static class VoiceClips
{
    private const double Pitch = 118;

    private static readonly (string Name, string Text, bool Rising, uint Seed)[] Phrases =
    [
        ("voice_instruction_1", "pi sA te pi ne", false, 1),
        ("voice_instruction_2", "ma ke sU hi to se tI", true, 2),
        ("voice_instruction_3", "he lO e ta me", false, 3),
        ("voice_drive_start_1", "ho la pE so ta", false, 4),
        ("voice_drive_start_2", "ne kO se la mi", false, 5),
        ("voice_drive_start_3", "sa tE pa ni", true, 6),
        ("voice_drive_on_1", "he mo lI ta sa na", false, 7),
        ("voice_drive_on_2", "pu ke sO ma", true, 8),
        ("voice_drive_on_3", "ti la nE ko mu sa", false, 9),
        ("voice_drive_end_1", "sta si O na", false, 10),
        ("voice_drive_end_2", "la pO ti ke sI", true, 11),
        ("voice_drive_end_3", "ma te lA ho", false, 12),
    ];

    private static readonly Dictionary<char, (double F1, double F2, double F3)> Vowels = new()
    {
        ['a'] = (780, 1250, 2500),
        ['e'] = (480, 1850, 2550),
        ['i'] = (300, 2250, 3000),
        ['o'] = (500, 880, 2400),
        ['u'] = (340, 780, 2300),
    };

    /// <summary>The voice played when the door opens at a pick-up stop.</summary>
    public static IReadOnlyList<string> DriverInstructions { get; } = Names("voice_instruction_");

    /// <summary>The voice played when driving resumes after a pick-up.</summary>
    public static IReadOnlyList<string> DriveStart { get; } = Names("voice_drive_start_");

    /// <summary>The voice played a while into the drive after a pick-up.</summary>
    public static IReadOnlyList<string> DriveOn { get; } = Names("voice_drive_on_");

    /// <summary>The voice played on arrival at a destination stop.</summary>
    public static IReadOnlyList<string> DriveEnd { get; } = Names("voice_drive_end_");

    /// <summary>A recipe for every phrase.</summary>
    public static IEnumerable<ClipRecipe> Recipes() =>
        Phrases.Select(p => new ClipRecipe(p.Name, () => Phrase(p.Text, p.Rising, p.Seed), loop: false));

    private static string[] Names(string prefix) => [.. Phrases.Select(p => p.Name).Where(n => n.StartsWith(prefix, StringComparison.Ordinal))];

    /// <summary>Synthesises one phrase.</summary>
    public static float[] Phrase(string text, bool rising, uint seed)
    {
        var syllables = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var buffer = new float[Dsp.Frames(0.25 + (syllables.Length * 0.3))];
        var rng = new Rng(seed);
        var t = 0.04;
        double phase = 0;
        for (var k = 0; k < syllables.Length; k++)
        {
            var s = syllables[k];
            var vowel = s[^1];
            var stressed = char.IsUpper(vowel);
            foreach (var c in s[..^1]) t = Consonant(buffer, c, t, ref rng, ref phase);
            // Falls over the phrase; a call rises on its last syllable.
            var along = syllables.Length == 1 ? 0 : k / (double)(syllables.Length - 1);
            var f0 = Pitch * (1.0 - (0.18 * along)) * (stressed ? 1.15 : 1.0);
            var glide = rising && k == syllables.Length - 1 ? 1.35 : 0.97;
            var length = (stressed ? 0.24 : 0.15) + (rng.NextUnit() * 0.03);
            Voiced(buffer, t, length, f0, glide, Vowels[char.ToLowerInvariant(vowel)], stressed ? 0.9f : 0.7f, ref rng, ref phase);
            t += length + 0.025;
        }

        return buffer;
    }

    private static double Consonant(float[] buffer, char c, double t, ref Rng rng, ref double phase)
    {
        switch (c)
        {
            case 'p' or 't' or 'k':
            {
                // A closure, then a short burst whose colour tells the place.
                var hz = c == 'p' ? 900 : c == 't' ? 4200 : 2200;
                Dsp.NoiseBurst(buffer, t + 0.035, 0.002, 0.012, 0.5f, Biquad.BandPass(hz, 1.2), ref rng, wrap: false);
                return t + 0.06;
            }

            case 's':
                Dsp.NoiseBurst(buffer, t, 0.03, 0.03, 0.35f, Biquad.BandPass(5500, 2), ref rng, wrap: false);
                return t + 0.11;
            case 'h':
                Dsp.NoiseBurst(buffer, t, 0.01, 0.025, 0.25f, Biquad.BandPass(1600, 0.8), ref rng, wrap: false);
                return t + 0.06;
            case 'm' or 'n' or 'l':
            {
                var formants = c == 'l' ? (360.0, 1300.0, 2700.0) : (260.0, 1100.0, 2300.0);
                Voiced(buffer, t, 0.07, Pitch, 1.0, formants, c == 'l' ? 0.45f : 0.3f, ref rng, ref phase);
                return t + 0.07;
            }

            default:
                return t;
        }
    }

    private static void Voiced(float[] buffer, double start, double length, double f0, double glide, (double F1, double F2, double F3) f, float amp, ref Rng rng, ref double phase)
    {
        var first = Dsp.Frames(start);
        var count = Math.Min(Dsp.Frames(length), buffer.Length - first);
        if (count <= 0) return;
        var b1 = Biquad.BandPass(f.F1, 6);
        var b2 = Biquad.BandPass(f.F2, 9);
        var b3 = Biquad.BandPass(f.F3, 12);
        var edge = Math.Max(1, Dsp.Frames(0.025));
        for (var i = 0; i < count; i++)
        {
            var u = i / (double)count;
            // A slow wobble keeps it from sounding like a buzzer.
            var hz = f0 * (1 + ((glide - 1) * u)) * (1 + (0.012 * Dsp.Sin(5.5 * (start + (u * length)))));
            phase += hz / Dsp.Rate;
            phase -= Math.Floor(phase);
            var source = Dsp.Saw(phase, hz / Dsp.Rate) + (0.08f * rng.NextFloat());
            var y = (b1.Next(source) * 1f) + (b2.Next(source) * 0.55f) + (b3.Next(source) * 0.22f);
            var env = Math.Min(1f, Math.Min(i, count - i) / (float)edge);
            buffer[first + i] += y * env * amp;
        }
    }
}
