using Busway.Platform.Audio;

namespace Busway.Game.Sound;

/// <summary>
/// The names of the clips in <see cref="ClipBank"/>. Loops (marked) wrap without a click and should play on a
/// source with <see cref="AudioSource.Loop"/> on; the rest are one-shots that start and end in silence.
/// </summary>
public static class ClipNames
{
    /// <summary>Held bus horn, a two-tone chord (loop, 1 s).</summary>
    public const string Horn = "horn";

    /// <summary>Short horn blasts of three buses, for the selection screen (one-shots, 0.8 s).</summary>
    public const string BusHorn1 = "bus_horn_1";

    public const string BusHorn2 = "bus_horn_2";

    public const string BusHorn3 = "bus_horn_3";

    /// <summary>Diesel idle rumble (loop, 2 s); raise <see cref="AudioSource.Pitch"/> with engine speed.</summary>
    public const string EngineIdle = "engine_idle";

    /// <summary>Engine under load, brighter and rougher (loop, 2 s).</summary>
    public const string EngineLoad = "engine_load";

    /// <summary>Starter cranking, then the engine catching (1.6 s).</summary>
    public const string EngineStart = "engine_start";

    /// <summary>Soft button click (0.06 s).</summary>
    public const string Click = "click";

    /// <summary>Coin pick-up, two bright notes (0.5 s).</summary>
    public const string Coin = "coin";

    /// <summary>Checkpoint chime, three bell notes (1.4 s).</summary>
    public const string Chime = "chime";

    /// <summary>Countdown beep for "3", "2", "1" (0.4 s).</summary>
    public const string Countdown = "countdown";

    /// <summary>The "go" tone after the countdown, a bright chord (0.8 s).</summary>
    public const string Go = "go";

    /// <summary>Air-driven bus door opening (1.1 s).</summary>
    public const string DoorOpen = "door_open";

    /// <summary>Bus door closing with a thump (0.9 s).</summary>
    public const string DoorClose = "door_close";

    /// <summary>Two people walking (loop, 2 s).</summary>
    public const string Footsteps = "footsteps";

    /// <summary>Fuel pump hum and flow (loop, 2 s).</summary>
    public const string FuelPump = "fuel_pump";

    /// <summary>Warning buzzer, two pulses a second (loop, 1 s).</summary>
    public const string Buzzer = "buzzer";

    /// <summary>Clock tick and tock, once a second (loop, 1 s).</summary>
    public const string ClockTick = "clock_tick";

    /// <summary>Crowd cheering and clapping (loop, 4 s).</summary>
    public const string CrowdCheer = "crowd_cheer";

    /// <summary>Passengers sobbing (loop, 3 s).</summary>
    public const string Crying = "crying";

    /// <summary>Steady rain (loop, 4 s).</summary>
    public const string Rain = "rain";

    /// <summary>A close thunder clap with rumble (5 s).</summary>
    public const string Thunder = "thunder";

    /// <summary>A distant thunder roll (5 s).</summary>
    public const string Thunder2 = "thunder_2";

    /// <summary>Brake-failure alarm, two tones over hissing air (loop, 1 s).</summary>
    public const string BrakeAlarm = "brake_alarm";

    /// <summary>Win jingle, a rising arpeggio (1.6 s).</summary>
    public const string Win = "win";

    /// <summary>Failure jingle, falling notes (1.6 s).</summary>
    public const string Fail = "fail";

    /// <summary>Confetti pop with sparkles (0.8 s).</summary>
    public const string Confetti = "confetti";

    /// <summary>A bus parked in its bay: air-brake sigh, fanfare and applause (3.2 s).</summary>
    public const string Parked = "parked";

    /// <summary>Main menu music, relaxed (loop, about 10 s).</summary>
    public const string MusicMenu = "music_menu";

    /// <summary>Bus selection music, upbeat (loop, 8 s).</summary>
    public const string MusicSelection = "music_selection";

    /// <summary>Gameplay music, a driving groove (loop, 15 s).</summary>
    public const string MusicGameplay = "music_gameplay";
}
