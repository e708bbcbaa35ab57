using Busway.Platform.Audio;
using Busway.Platform.Services;
using Raylib_cs;

namespace Busway.Desktop.Audio;

/// <summary>
/// The sound card through raylib: one stereo 32-bit float stream that is fed on the main thread, at the start
/// of each frame, from <see cref="AudioSystem.Mix"/>, which already applies every source's volume, its mixer
/// group's decibels, loops, pauses, overlapping one-shots and the listener pause. The stream holds two
/// sub-buffers of <see cref="BufferFrames"/>; each one the card has played is mixed afresh, so sound runs
/// about one to two sub-buffers (46–93 ms) ahead of the frame. No audio-thread callback: the mixer reads
/// game state, which only the main thread may touch.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    /// <summary>Frames per second of the stream; raylib converts to the card's own rate.</summary>
    public const int SampleRate = 44100;

    /// <summary>Frames in each of the stream's two sub-buffers.</summary>
    public const int BufferFrames = 2048;

    private readonly AudioSystem system;
    private readonly float[] mix = new float[BufferFrames * 2];
    private AudioStream stream;
    private bool disposed;

    private RaylibAudioDevice(AudioSystem system, AudioStream stream)
    {
        this.system = system;
        this.stream = stream;
    }

    /// <summary>
    /// Opens the default sound output and makes it <paramref name="system"/>'s device. When no output can be
    /// opened it logs one warning and returns null; the system keeps its silent device and the game runs on.
    /// </summary>
    public static RaylibAudioDevice? Open(AudioSystem system, Log log)
    {
        ArgumentNullException.ThrowIfNull(system);
        ArgumentNullException.ThrowIfNull(log);
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Warning("No sound output could be opened; the game runs without sound.");
            return null;
        }

        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        var stream = Raylib.LoadAudioStream(SampleRate, 32, 2);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            Raylib.CloseAudioDevice();
            log.Warning("The sound output refused a stereo stream; the game runs without sound.");
            return null;
        }

        Raylib.PlayAudioStream(stream);
        var device = new RaylibAudioDevice(system, stream);
        system.Device = device;
        return device;
    }

    /// <summary>Voices are heard through the mix; events need nothing more.</summary>
    public void OnEvent(in AudioEvent e)
    {
    }

    /// <summary>Refills every sub-buffer the card has finished with (both after a stall), on the main thread.</summary>
    public void Update(AudioSystem audio, double realDelta)
    {
        if (disposed) return;
        for (var i = 0; i < 2 && Raylib.IsAudioStreamProcessed(stream); i++)
        {
            audio.Mix(mix, SampleRate);
            fixed (float* data = mix) Raylib.UpdateAudioStream(stream, data, BufferFrames);
        }
    }

    /// <summary>Stops the stream and closes the output; the audio system falls back to its silent device.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (system.Device == this) system.Device = null;
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
        stream = default;
        Raylib.CloseAudioDevice();
    }
}
