/*
 * Composes the menu, bus selection and gameplay music from number tables and returns each as a
 * sample buffer. Each method starts a Song with its tempo and bar count, lays chords, bass and
 * drums bar by bar, adds a tune from a table, and ends with Finish, which yields the samples.
 * Positions are in beats from the start of the loop, four to a bar, so bar n starts at beat 4n.
 * The instruments are shared by the methods, while each call builds its own Song.
 */
using Busway.Platform.Audio.Synthesis;

namespace Busway.Game.Sound;

/// <summary>The three music loops, written note by note (MIDI numbers; 60 is middle C).</summary>
internal static class MusicClips
{
    /// <summary>
    /// Used by all three loops, so a change here is heard in each of them.
    /// </summary>
    private static readonly Instrument Pad = new(Waveform.Saw, 0.35, 1.2, 0.75f, 0.7) { Cutoff = 1100, DetuneCents = 7 };
    private static readonly Instrument Bass = new(Waveform.Triangle, 0.004, 0.35, 0.45f, 0.08) { Cutoff = 700 };
    /// <summary>
    /// Shared by the selection and gameplay loops; the menu has its own softer bass line on Bass.
    /// </summary>
    private static readonly Instrument PluckBass = new(Waveform.Saw, 0.003, 0.12, 0.25f, 0.05) { Cutoff = 650 };
    private static readonly Instrument Keys = new(Waveform.Fm, 0.003, 0.5, 0.2f, 0.2) { FmRatio = 1, FmIndex = 1.2, FmDecay = 0.35 };
    /// <summary>
    /// Carries the tune in both the menu and the selection loop.
    /// </summary>
    private static readonly Instrument Bell = new(Waveform.Fm, 0.003, 0.6, 0.15f, 0.25) { FmRatio = 2, FmIndex = 1.0, FmDecay = 0.3 };
    private static readonly Instrument Pluck = new(Waveform.Triangle, 0.002, 0.12, 0f, 0.05) { Cutoff = 4000 };
    private static readonly Instrument Lead = new(Waveform.Square, 0.01, 0.4, 0.55f, 0.12) { Cutoff = 1800, DetuneCents = 4 };

    /// <summary>Relaxed, in F: F – Dm – Bb – C at 92 beats a minute, four bars.</summary>
    public static float[] Menu()
    {
        // Four bars are 16 beats, so the loop lasts 16 * 60 / 92, about 10.4 s. The bar loop and
        // the melody table below must keep to that length.
        var song = new Song(92, 4, 201);
        // One row per bar, in step with the roots below. The chords are inverted so that each
        // voice moves three semitones at most from bar to bar, also from the last back to the
        // first.
        int[][] pads = [[53, 57, 60], [53, 57, 62], [53, 58, 62], [52, 55, 60]];
        int[] roots = [41, 38, 34, 36];
        for (var bar = 0; bar < 4; bar++)
        {
            var b = bar * 4;
            song.Chord(Pad, b, 3.8, pads[bar], 0.1f);
            song.Note(Bass, b, 1.4, roots[bar], 0.28f);
            song.Note(Bass, b + 2, 0.9, roots[bar], 0.24f);
            // The root an octave up on the last half beat leads into the next bar.
            song.Note(Bass, b + 3.5, 0.4, roots[bar] + 12, 0.18f);
            // The chord an octave higher, up and back down: bar 0 gives 65, 69, 72, 69, played
            // twice per bar.
            int[] arp = [pads[bar][0] + 12, pads[bar][1] + 12, pads[bar][2] + 12, pads[bar][1] + 12];
            for (var e = 0; e < 8; e++) song.Note(Keys, b + (e * 0.5), 0.45, arp[e % 4], e % 2 == 0 ? 0.12f : 0.08f);
            song.Kick(b, 0.3f);
            song.Kick(b + 2, 0.22f);
            for (var e = 0; e < 4; e++) song.Hat(b + (e + 0.5), 0.05f);
        }

        (double Beat, int Note, double Length)[] melody =
        [
            (0, 72, 1.5), (1.5, 69, 0.5), (2, 72, 1), (3, 74, 1),
            (4, 77, 2), (6, 76, 1), (7, 74, 1),
            (8, 74, 1.5), (9.5, 72, 0.5), (10, 70, 1), (11, 69, 1),
            (12, 67, 2), (14, 69, 1), (15, 72, 0.8),
        ];
        // These beats count from the start of the loop, not of a bar; the last note ends at 15 +
        // 0.8 = 15.8, before the wrap at 16.
        foreach (var (beat, note, length) in melody) song.Note(Bell, beat, length, note, 0.16f, lead: true);
        return song.Finish(0.75, 0.35f, 0.45f);
    }

    /// <summary>Upbeat, in C: C – G – Am – F at 120 beats a minute, four bars.</summary>
    public static float[] Selection()
    {
        var song = new Song(120, 4, 202);
        int[][] chords = [[60, 64, 67], [59, 62, 67], [57, 60, 64], [57, 60, 65]];
        int[] roots = [36, 43, 45, 41];
        for (var bar = 0; bar < 4; bar++)
        {
            var b = bar * 4;
            song.Chord(Pad, b, 3.8, chords[bar], 0.06f);
            // The fourth and eighth half beats jump an octave: bar 0 plays 36, 36, 36, 48, twice.
            for (var e = 0; e < 8; e++) song.Note(PluckBass, b + (e * 0.5), 0.4, roots[bar] + (e % 4 == 3 ? 12 : 0), 0.16f);
            int[] arp = [chords[bar][0] + 12, chords[bar][1] + 12, chords[bar][2] + 12, chords[bar][0] + 24];
            // Four notes to a beat, so the figure restarts on each beat, with its first note
            // accented.
            for (var s = 0; s < 16; s++) song.Note(Pluck, b + (s * 0.25), 0.2, arp[s % 4], s % 4 == 0 ? 0.12f : 0.07f);
            for (var q = 0; q < 4; q++)
            {
                song.Kick(b + q, 0.32f);
                song.Hat(b + q + 0.5, 0.06f);
            }

            song.Snare(b + 1, 0.22f);
            song.Snare(b + 3, 0.22f);
        }

        (double Beat, int Note, double Length)[] hook =
        [
            (0, 76, 0.5), (0.5, 79, 0.5), (1, 84, 1), (2.5, 83, 0.5), (3, 79, 1),
            (4, 74, 0.5), (4.5, 79, 0.5), (5, 83, 1), (6.5, 81, 0.5), (7, 79, 1),
            (8, 72, 0.5), (8.5, 76, 0.5), (9, 81, 1), (10.5, 79, 0.5), (11, 76, 1),
            (12, 77, 0.5), (12.5, 76, 0.5), (13, 74, 1), (14, 72, 1.5),
        ];
        foreach (var (beat, note, length) in hook) song.Note(Bell, beat, length, note, 0.15f, lead: true);
        return song.Finish(0.5, 0.3f, 0.35f);
    }

    /// <summary>A driving groove in A minor: Am – F – C – G twice at 128 beats a minute, the tune in the second half.</summary>
    public static float[] Gameplay()
    {
        // Eight bars are 32 beats, which at 128 a minute last 15 s.
        var song = new Song(128, 8, 203);
        int[][] chords = [[57, 60, 64], [57, 60, 65], [55, 60, 64], [55, 59, 62]];
        int[] roots = [33, 29, 36, 31];
        for (var bar = 0; bar < 8; bar++)
        {
            var b = bar * 4;
            // The four chords serve eight bars, so the tables are indexed by this remainder; bar
            // itself would run past their end from bar 4 on.
            var c = bar % 4;
            song.Chord(Pad, b, 3.8, chords[c], 0.08f);
            for (var e = 0; e < 8; e++) song.Note(PluckBass, b + (e * 0.5), 0.35, roots[c] + (e % 2 == 1 ? 12 : 0), e % 2 == 0 ? 0.17f : 0.12f);
            for (var q = 0; q < 4; q++)
            {
                song.Kick(b + q, 0.32f);
                song.Hat(b + q + 0.5, 0.07f, open: q % 2 == 1);
            }

            song.Snare(b + 1, 0.25f);
            song.Snare(b + 3, 0.25f);
            // The arpeggio stops where the tune enters, at beat 16, so the two never compete.
            if (bar < 4)
            {
                int[] arp = [chords[c][0] + 12, chords[c][2] + 12, chords[c][1] + 12, chords[c][2] + 12];
                for (var e = 0; e < 8; e++) song.Note(Pluck, b + (e * 0.5), 0.3, arp[e % 4], 0.11f);
            }
        }

        (double Beat, int Note, double Length)[] tune =
        [
            (16, 76, 1), (17, 72, 0.5), (17.5, 74, 0.5), (18, 76, 1.5), (19.5, 79, 0.5),
            (20, 77, 1), (21, 76, 0.5), (21.5, 74, 0.5), (22, 72, 2),
            (24, 72, 1), (25, 74, 0.5), (25.5, 76, 0.5), (26, 79, 1.5), (27.5, 76, 0.5),
            (28, 74, 1.5), (29.5, 71, 0.5), (30, 74, 1), (31, 76, 0.8),
        ];
        foreach (var (beat, note, length) in tune) song.Note(Lead, beat, length, note, 0.16f, lead: true);
        return song.Finish(0.75, 0.3f, 0.4f);
    }
}
