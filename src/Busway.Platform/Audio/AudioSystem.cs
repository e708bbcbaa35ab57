using System.Diagnostics.CodeAnalysis;
using Busway.Platform.Time;

namespace Busway.Platform.Audio;

/// <summary>
/// The host's audio (<c>host.Audio</c>): every playing voice, the global listener pause, the master volume
/// and the output device. Playback advances once per frame, at the start of the frame, by the frame's real time
/// (audio does not follow the time scale). Main thread only, including <see cref="Mix"/>.
/// </summary>
public sealed class AudioSystem
{
    /// <summary>How far, in seconds, the mixer's read position may drift from playback before it is pulled back.</summary>
    internal const double MaxMixDrift = 0.5;

    // A voice that reaches its end within this many seconds counts as ended, so frame sums that land a hair
    // short of a clip's length end it on the frame a listener expects.
    private const double EndEpsilon = 1e-9;

    /// <summary>Seconds over which the mixer moves a voice's gain to a new value, and fades a stopped or paused voice out.</summary>
    public const double RampSeconds = 0.005;

    // Stopped voices kept for their fade-out at most; bounded for a device that stopped mixing.
    private const int MaxFading = 64;

    private readonly GameClock clock;
    private readonly List<AudioVoice> voices = [];

    // Voices cut off by Stop or a replaced clip, still heard for their fade-out.
    private readonly List<AudioVoice> fading = [];
    private IAudioDevice device = NullAudioDevice.Instance;
    private bool paused;
    private float masterVolume = 1f;
    private bool advancing;
    private bool needsCompaction;

    internal AudioSystem(GameClock clock)
    {
        this.clock = clock;
    }

    /// <summary>The clips the game registered, by name, synthesised on first use.</summary>
    public AudioClipRegistry Clips { get; } = new();

    /// <summary>The output; a silent device by default. Setting null restores the silent one. A new device hears events from now on.</summary>
    [AllowNull]
    public IAudioDevice Device
    {
        get => device;
        set => device = value ?? NullAudioDevice.Instance;
    }

    /// <summary>
    /// The global listener pause: while true every voice stands still (and is not mixed) except on sources with
    /// <see cref="AudioSource.IgnoreListenerPause"/>. Sources keep reporting <see cref="AudioSource.IsPlaying"/>.
    /// Applies at once.
    /// </summary>
    public bool Paused
    {
        get => paused;
        set
        {
            if (paused == value) return;
            paused = value;
            device.OnEvent(new AudioEvent(value ? AudioEventKind.ListenerPaused : AudioEventKind.ListenerResumed, null, null, null, null, 0f, 0f, clock.RealTime));
        }
    }

    /// <summary>Linear gain over everything, 0..1 (values outside are clamped, NaN ignored). Applies at the next mix.</summary>
    public float MasterVolume
    {
        get => masterVolume;
        set
        {
            if (!float.IsNaN(value)) masterVolume = Math.Clamp(value, 0f, 1f);
        }
    }

    /// <summary>The voices that have started (or wait on a delayed start) and have not ended or been stopped, in start order.</summary>
    public IReadOnlyList<AudioVoice> Voices => voices;

    /// <summary>
    /// Mixes the next stretch of sound into <paramref name="interleavedStereo"/> (left, right, left, …),
    /// overwriting it: every running voice's clip × its gain, resampled from the clip's rate to
    /// <paramref name="sampleRate"/> (and by pitch) with linear interpolation, looping voices wrapping, paused
    /// ones and those held by the listener pause left out; the sum is clipped to [-1, 1]. So that nothing
    /// clicks, a gain change, a pause and a stop are ramped over <see cref="RampSeconds"/> (a voice is heard at
    /// its full gain from its first mix). Each voice's read position moves on by the length of the buffer, so
    /// successive calls continue the sound; it is pulled back to the playback position when the two drift apart
    /// by more than half a second. Allocates nothing.
    /// Call on the main thread only.
    /// </summary>
    public void Mix(Span<float> interleavedStereo, int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        if (interleavedStereo.Length % 2 != 0) throw new ArgumentException("A stereo buffer holds an even number of samples.", nameof(interleavedStereo));
        interleavedStereo.Clear();
        var frames = interleavedStereo.Length / 2;
        if (frames == 0) return;
        var ramp = Math.Max(1, (int)(RampSeconds * sampleRate));
        for (var i = 0; i < voices.Count; i++)
        {
            var voice = voices[i];
            if (voice.IsStopped) continue;
            var running = voice.IsRunning;
            MixVoice(voice, running ? voice.Gain : 0f, running, interleavedStereo, frames, sampleRate, ramp);
        }

        for (var i = fading.Count - 1; i >= 0; i--)
        {
            var voice = fading[i];
            MixVoice(voice, 0f, running: false, interleavedStereo, frames, sampleRate, ramp);
            if (!(voice.MixGain > 0f)) fading.RemoveAt(i);
        }

        for (var i = 0; i < interleavedStereo.Length; i++) interleavedStereo[i] = Math.Clamp(interleavedStereo[i], -1f, 1f);
    }

    /// <summary>
    /// Once per frame: lets the device take this frame's sound, then moves playback on by the frame's real time,
    /// clamped like the clock's (<see cref="GameClock.UnscaledDeltaTime"/>). A stall (a scene built in one long
    /// frame) then does not skip the start of the clips it started; the device's stream stood still through it too.
    /// </summary>
    internal void Advance()
    {
        double dt = clock.UnscaledDeltaTime;
        device.Update(this, dt);

        advancing = true;
        try
        {
            for (var i = 0; i < voices.Count; i++) AdvanceVoice(voices[i], dt);
        }
        finally
        {
            advancing = false;
            Compact();
        }
    }

    internal AudioVoice StartVoice(AudioSource source, AudioClip clip, bool isOneShot, float volumeScale, double delay)
    {
        var voice = new AudioVoice(this, source, clip, isOneShot, volumeScale, Math.Max(0.0, delay));
        voices.Add(voice);
        if (!voice.IsWaiting) Raise(isOneShot ? AudioEventKind.OneShot : AudioEventKind.Started, voice);
        return voice;
    }

    /// <summary>Ends a voice with a <see cref="AudioEventKind.Stopped"/> or <see cref="AudioEventKind.Ended"/> event (none for a delayed start that never came due).</summary>
    internal void StopVoice(AudioVoice voice, AudioEventKind kind)
    {
        if (voice.IsStopped) return;
        var wasWaiting = voice.IsWaiting;
        voice.IsStopped = true;
        voice.Delay = 0;
        // A cut-off voice that was being heard fades out over the next mix; one that ran out has ended in silence.
        if (kind == AudioEventKind.Stopped && voice.MixGain > 0f && !voice.MixFinished)
        {
            if (fading.Count >= MaxFading) fading.RemoveAt(0);
            fading.Add(voice);
        }

        if (advancing) needsCompaction = true;
        else voices.Remove(voice);
        voice.Source.Forget(voice);
        if (!wasWaiting) Raise(kind, voice);
    }

    internal void Raise(AudioEventKind kind, AudioVoice voice)
    {
        var source = voice.Source;
        device.OnEvent(new AudioEvent(kind, voice, source, voice.Clip, source.OutputGroup,
            source.Volume * voice.VolumeScale, voice.Gain, clock.RealTime));
    }

    private void AdvanceVoice(AudioVoice voice, double dt)
    {
        if (voice.IsStopped || voice.IsPaused) return;
        if (paused && !voice.Source.IgnoreListenerPause) return;
        var step = dt;
        if (voice.Delay > 0)
        {
            if (voice.Delay > step) 
            {
                voice.Delay -= step;
                return;
            }

            step -= voice.Delay;
            voice.Delay = 0;
            Raise(voice.IsOneShot ? AudioEventKind.OneShot : AudioEventKind.Started, voice);
        }

        voice.Position += step * voice.Pitch;
        var length = voice.Clip.Length;
        if (voice.Position < length - EndEpsilon) return;
        if (voice.Loop && length > 0)
        {
            voice.Position %= length;
            if (voice.Position > length - EndEpsilon) voice.Position = 0;
        }
        else
        {
            voice.Position = length;
            StopVoice(voice, AudioEventKind.Ended);
        }
    }

    private void Compact()
    {
        if (!needsCompaction) return;
        needsCompaction = false;
        voices.RemoveAll(static v => v.IsStopped);
    }

    private static void MixVoice(AudioVoice voice, float target, bool running, Span<float> output, int frames, int sampleRate, int ramp)
    {
        var clip = voice.Clip;
        var count = clip.FrameCount;
        if (count == 0) return;
        var loop = voice.Loop;
        // Paused (or waiting) and silent: nothing to hear and nowhere to go.
        var previous = voice.MixGain;
        if (!running && !(previous > 0f)) return;
        // A voice never mixed starts at its gain; later changes ramp from the gain the last mix ended on.
        var from = float.IsNaN(previous) ? target : previous;
        voice.MixGain = target;
        SyncCursor(voice, loop);
        if (voice.MixFinished) return;

        var step = (double)clip.SampleRate / sampleRate * voice.Pitch;
        var cursor = voice.MixCursor;
        var data = clip.Data;
        var stereo = clip.Channels == 2;
        var rampFrames = from == target ? 0 : Math.Min(ramp, frames);
        var gainStep = rampFrames == 0 ? 0f : (target - from) / rampFrames;
        // A silent voice past its fade needs no samples: a running one moves its read position on as if it
        // had played (muted, or turned all the way down); a paused one stays where its fade-out ended.
        var audible = target > 0f ? frames : rampFrames;
        for (var f = 0; f < audible; f++)
        {
            if (cursor >= count)
            {
                if (!loop)
                {
                    voice.MixFinished = true;
                    break;
                }

                cursor %= count;
            }

            var gain = f < rampFrames ? from + (gainStep * f) : target;
            var i0 = (int)cursor;
            var frac = (float)(cursor - i0);
            var i1 = i0 + 1;
            // Past the last frame a loop reads its first one; a clip that ends holds its last one.
            if (i1 >= count) i1 = loop ? 0 : i0;
            float left, right;
            if (stereo)
            {
                left = data[2 * i0] + ((data[2 * i1] - data[2 * i0]) * frac);
                right = data[(2 * i0) + 1] + ((data[(2 * i1) + 1] - data[(2 * i0) + 1]) * frac);
            }
            else
            {
                left = data[i0] + ((data[i1] - data[i0]) * frac);
                right = left;
            }

            output[2 * f] += left * gain;
            output[(2 * f) + 1] += right * gain;
            cursor += step;
        }

        if (running && audible < frames && !voice.MixFinished)
        {
            cursor += step * (frames - audible);
            if (cursor >= count)
            {
                if (loop) cursor %= count;
                else voice.MixFinished = true;
            }
        }

        voice.MixCursor = cursor;
    }

    private static void SyncCursor(AudioVoice voice, bool loop)
    {
        var clip = voice.Clip;
        var expected = voice.Position * clip.SampleRate;
        if (!voice.MixStarted)
        {
            voice.MixStarted = true;
            voice.MixCursor = expected;
            voice.MixFinished = expected >= clip.FrameCount;
            return;
        }

        var drift = voice.MixCursor - expected;
        if (loop)
        {
            // On a loop, being a little ahead across the wrap is not a drift of a whole clip.
            var half = clip.FrameCount / 2.0;
            drift = ((drift % clip.FrameCount) + clip.FrameCount + half) % clip.FrameCount - half;
        }

        if (Math.Abs(drift) > MaxMixDrift * clip.SampleRate)
        {
            voice.MixCursor = expected;
            voice.MixFinished = expected >= clip.FrameCount;
        }
    }
}
