using Busway.Platform.Audio;
using Busway.Platform.Audio.Synthesis;

namespace Busway.Game.Sound;

/// <summary>
/// Every sound of the game as a recipe, synthesised in code the first time it is asked for and kept from then on
/// (see <see cref="ClipRecipe"/>): <see cref="Register"/> puts them on a host's <see cref="AudioClipRegistry"/>.
/// Loops (<see cref="ClipRecipe.IsLoop"/>) run seamlessly into themselves; one-shots start and end in silence.
/// Names: see <see cref="ClipNames"/> —
/// horn, bus_horn_1, bus_horn_2, bus_horn_3, engine_idle, engine_load, engine_start, click, coin, chime,
/// countdown, go, door_open, door_close, footsteps, fuel_pump, buzzer, clock_tick, crowd_cheer, crying, rain,
/// thunder, thunder_2, brake_alarm, win, fail, confetti, parked, music_menu, music_selection, music_gameplay, and the
/// driver's voice phrases of <see cref="VoiceClips"/> (voice_instruction_N, voice_drive_start_N, voice_drive_on_N, voice_drive_end_N).
/// </summary>
public static class ClipBank
{
    // One recipe per clip for the whole process, so every host shares the clips once they are made.
    private static readonly ClipRecipe[] All =
    [
        new(ClipNames.Horn, LoopClips.Horn, loop: true),
        new(ClipNames.BusHorn1, () => EffectClips.BusHorn(311, 370), loop: false),
        new(ClipNames.BusHorn2, () => EffectClips.BusHorn(262, 330), loop: false),
        new(ClipNames.BusHorn3, () => EffectClips.BusHorn(392, 494), loop: false),
        new(ClipNames.EngineIdle, () => LoopClips.Engine(33, 14, 0.97, 0.9f, 1200, 1), loop: true),
        new(ClipNames.EngineLoad, LoopClips.EngineLoadWithWhine, loop: true),
        new(ClipNames.EngineStart, EffectClips.EngineStart, loop: false),
        new(ClipNames.Click, EffectClips.Click, loop: false),
        new(ClipNames.Coin, EffectClips.Coin, loop: false),
        new(ClipNames.Chime, EffectClips.Chime, loop: false),
        new(ClipNames.Countdown, EffectClips.Countdown, loop: false),
        new(ClipNames.Go, EffectClips.Go, loop: false),
        new(ClipNames.DoorOpen, EffectClips.DoorOpen, loop: false),
        new(ClipNames.DoorClose, EffectClips.DoorClose, loop: false),
        new(ClipNames.Footsteps, LoopClips.Footsteps, loop: true),
        new(ClipNames.FuelPump, LoopClips.FuelPump, loop: true),
        new(ClipNames.Buzzer, LoopClips.Buzzer, loop: true),
        new(ClipNames.ClockTick, LoopClips.ClockTick, loop: true),
        new(ClipNames.CrowdCheer, LoopClips.CrowdCheer, loop: true),
        new(ClipNames.Crying, LoopClips.Crying, loop: true),
        new(ClipNames.Rain, LoopClips.Rain, loop: true),
        new(ClipNames.Thunder, () => EffectClips.Thunder(111, close: true), loop: false),
        new(ClipNames.Thunder2, () => EffectClips.Thunder(222, close: false), loop: false),
        new(ClipNames.BrakeAlarm, LoopClips.BrakeAlarm, loop: true),
        new(ClipNames.Win, EffectClips.Win, loop: false),
        new(ClipNames.Fail, EffectClips.Fail, loop: false),
        new(ClipNames.Confetti, EffectClips.Confetti, loop: false),
        new(ClipNames.Parked, ParkingClips.Parked, loop: false),
        new(ClipNames.MusicMenu, MusicClips.Menu, loop: true),
        new(ClipNames.MusicSelection, MusicClips.Selection, loop: true),
        new(ClipNames.MusicGameplay, MusicClips.Gameplay, loop: true),
        .. VoiceClips.Recipes(),
    ];

    /// <summary>Every recipe, in a fixed order.</summary>
    public static IReadOnlyList<ClipRecipe> Recipes => All;

    /// <summary>Every clip name, in a fixed order.</summary>
    public static IReadOnlyList<string> Names { get; } = [.. All.Select(r => r.Name)];

    /// <summary>Registers every clip of the game on <paramref name="clips"/>.</summary>
    public static void Register(AudioClipRegistry clips)
    {
        ArgumentNullException.ThrowIfNull(clips);
        foreach (var recipe in All) clips.Register(recipe);
    }
}
