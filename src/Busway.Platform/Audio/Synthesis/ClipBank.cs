using System.Collections.Concurrent;

namespace Busway.Platform.Audio.Synthesis;

/// <summary>
/// Every sound of the game, synthesised in code the first time it is asked for and kept from then on (safe to
/// call from any thread). Clips are mono at <see cref="SampleRate"/>, without DC offset, peaking at
/// <see cref="PeakDb"/> dBFS. Loops (<see cref="IsLoop"/>) run seamlessly into themselves; one-shots start and
/// end in silence. Names: see <see cref="ClipNames"/> —
/// horn, bus_horn_1, bus_horn_2, bus_horn_3, engine_idle, engine_load, engine_start, click, coin, chime,
/// countdown, go, door_open, door_close, footsteps, fuel_pump, buzzer, clock_tick, crowd_cheer, crying, rain,
/// thunder, thunder_2, brake_alarm, win, fail, confetti, music_menu, music_selection, music_gameplay.
/// </summary>
public static class ClipBank
{
    /// <summary>Frames per second of every clip in the bank.</summary>
    public const int SampleRate = 22050;

    /// <summary>The peak level of every clip, in dBFS.</summary>
    public const float PeakDb = -3f;

    private static readonly Dictionary<string, (Func<float[]> Make, bool Loop)> Recipes = new(StringComparer.Ordinal)
    {
        [ClipNames.Horn] = (LoopClips.Horn, true),
        [ClipNames.BusHorn1] = (() => EffectClips.BusHorn(311, 370), false),
        [ClipNames.BusHorn2] = (() => EffectClips.BusHorn(262, 330), false),
        [ClipNames.BusHorn3] = (() => EffectClips.BusHorn(392, 494), false),
        [ClipNames.EngineIdle] = (() => LoopClips.Engine(33, 14, 0.97, 0.9f, 1200, 1), true),
        [ClipNames.EngineLoad] = (LoopClips.EngineLoadWithWhine, true),
        [ClipNames.EngineStart] = (EffectClips.EngineStart, false),
        [ClipNames.Click] = (EffectClips.Click, false),
        [ClipNames.Coin] = (EffectClips.Coin, false),
        [ClipNames.Chime] = (EffectClips.Chime, false),
        [ClipNames.Countdown] = (EffectClips.Countdown, false),
        [ClipNames.Go] = (EffectClips.Go, false),
        [ClipNames.DoorOpen] = (EffectClips.DoorOpen, false),
        [ClipNames.DoorClose] = (EffectClips.DoorClose, false),
        [ClipNames.Footsteps] = (LoopClips.Footsteps, true),
        [ClipNames.FuelPump] = (LoopClips.FuelPump, true),
        [ClipNames.Buzzer] = (LoopClips.Buzzer, true),
        [ClipNames.ClockTick] = (LoopClips.ClockTick, true),
        [ClipNames.CrowdCheer] = (LoopClips.CrowdCheer, true),
        [ClipNames.Crying] = (LoopClips.Crying, true),
        [ClipNames.Rain] = (LoopClips.Rain, true),
        [ClipNames.Thunder] = (() => EffectClips.Thunder(111, close: true), false),
        [ClipNames.Thunder2] = (() => EffectClips.Thunder(222, close: false), false),
        [ClipNames.BrakeAlarm] = (LoopClips.BrakeAlarm, true),
        [ClipNames.Win] = (EffectClips.Win, false),
        [ClipNames.Fail] = (EffectClips.Fail, false),
        [ClipNames.Confetti] = (EffectClips.Confetti, false),
        [ClipNames.MusicMenu] = (MusicClips.Menu, true),
        [ClipNames.MusicSelection] = (MusicClips.Selection, true),
        [ClipNames.MusicGameplay] = (MusicClips.Gameplay, true),
    };

    private static readonly ConcurrentDictionary<string, Lazy<AudioClip>> Made = new(StringComparer.Ordinal);

    /// <summary>Every clip name, in a fixed order.</summary>
    public static IReadOnlyList<string> Names { get; } = [.. Recipes.Keys];

    /// <summary>True when <paramref name="name"/> is a loop, to be played with <see cref="AudioSource.Loop"/> on.</summary>
    public static bool IsLoop(string name) => Recipe(name).Loop;

    /// <summary>The clip named <paramref name="name"/>, made now if it was not made before (a few milliseconds; music up to a few tens).</summary>
    /// <exception cref="KeyNotFoundException">No clip has that name; the message lists the names there are.</exception>
    public static AudioClip Get(string name)
    {
        Recipe(name); // an unknown name fails here, before anything is stored
        return Made.GetOrAdd(name, static n => new Lazy<AudioClip>(() => Make(n, Recipes[n]))).Value;
    }

    /// <summary>As <see cref="Get"/>, but false (and null) for a name the bank does not know.</summary>
    public static bool TryGet(string? name, out AudioClip? clip)
    {
        clip = name is not null && Recipes.ContainsKey(name) ? Get(name) : null;
        return clip is not null;
    }

    /// <summary>Makes every clip not made yet, so later <see cref="Get"/> calls cost nothing.</summary>
    public static void Preload()
    {
        foreach (var name in Names) Get(name);
    }

    /// <summary>
    /// Makes every clip on a worker thread and returns at once, so the clips are ready when the game asks; a
    /// <see cref="Get"/> for a clip being made waits for that clip only.
    /// </summary>
    public static Task PreloadInBackground() => Task.Run(Preload);

    /// <summary>Makes a fresh copy of a clip without keeping it (for measuring the synthesis).</summary>
    internal static AudioClip MakeUncached(string name) => Make(name, Recipe(name));

    private static (Func<float[]> Make, bool Loop) Recipe(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (Recipes.TryGetValue(name, out var recipe)) return recipe;
        throw new KeyNotFoundException($"The clip bank has no clip named \"{name}\"; it has: {string.Join(", ", Recipes.Keys)}.");
    }

    private static AudioClip Make(string name, (Func<float[]> Make, bool Loop) recipe)
    {
        var samples = recipe.Make();
        if (recipe.Loop)
        {
            Dsp.RemoveDc(samples);
        }
        else
        {
            // From silence, so the slow drift of a one-shot goes without moving its silent ends.
            Dsp.Filter(samples, Biquad.HighPass(20));
            Dsp.FadeEdges(samples);
        }

        Dsp.Normalize(samples);
        return AudioClip.Adopt(name, samples, SampleRate);
    }
}
