namespace Busway.Platform.Audio;

/// <summary>
/// One clip playing on a source: the source's own clip, or a one-shot beside it. Voices live in
/// <see cref="AudioSystem.Voices"/> from their start until they end or are stopped; a device may keep a
/// reference and read it each frame.
/// </summary>
public sealed class AudioVoice
{
    private readonly AudioSystem system;

    internal AudioVoice(AudioSystem system, AudioSource source, AudioClip clip, bool isOneShot, float volumeScale, double delay)
    {
        this.system = system;
        Source = source;
        Clip = clip;
        IsOneShot = isOneShot;
        VolumeScale = volumeScale;
        Delay = delay;
    }

    public AudioSource Source { get; }

    public AudioClip Clip { get; }

    /// <summary>True for a clip started with <see cref="AudioSource.PlayOneShot"/>.</summary>
    public bool IsOneShot { get; }

    /// <summary>The one-shot's volume scale; 1 for a source's own clip.</summary>
    public float VolumeScale { get; }

    /// <summary>Seconds into the clip; advances with real time times the source's pitch.</summary>
    public double Position { get; internal set; }

    /// <summary>True while the source has paused this voice.</summary>
    public bool IsPaused { get; internal set; }

    /// <summary>True once the voice has ended or been stopped; it is then gone from the system's list.</summary>
    public bool IsStopped { get; internal set; }

    /// <summary>True while a delayed start (<see cref="AudioSource.PlayDelayed"/>) has not come due.</summary>
    public bool IsWaiting => Delay > 0;

    /// <summary>True when the voice wraps at the clip's end: the source's own clip with its loop setting on.</summary>
    public bool Loop => !IsOneShot && Source.Loop;

    /// <summary>The playback rate, from the source (1 = as recorded).</summary>
    public float Pitch => Source.Pitch;

    /// <summary>True when playback moves on now: started, not paused, not held by the listener pause, not stopped.</summary>
    public bool IsRunning => !IsStopped && !IsPaused && Delay <= 0 && !(system.Paused && !Source.IgnoreListenerPause);

    /// <summary>
    /// The linear gain the voice is heard at now: source volume × one-shot scale × group gains × master volume,
    /// 0 when muted. Not lowered by pauses (see <see cref="IsRunning"/>).
    /// </summary>
    public float Gain
    {
        get
        {
            if (Source.Mute) return 0f;
            var gain = Source.Volume * VolumeScale * system.MasterVolume;
            return Source.OutputGroup is { } group ? gain * group.EffectiveGain : gain;
        }
    }

    /// <summary>Seconds of real time left before a delayed start.</summary>
    internal double Delay { get; set; }

    /// <summary>The mixer's read position in clip frames; runs alongside <see cref="Position"/> and is pulled back to it on drift.</summary>
    internal double MixCursor { get; set; }

    internal bool MixStarted { get; set; }

    /// <summary>The gain the last mix ended on; NaN before the first mix.</summary>
    internal float MixGain { get; set; } = float.NaN;

    /// <summary>The mixer has read a non-looping clip to its end; playback may still be a little short of it.</summary>
    internal bool MixFinished { get; set; }

    /// <summary>Moves playback to <paramref name="seconds"/>; the mixer follows at its next call.</summary>
    internal void Seek(double seconds)
    {
        Position = seconds;
        MixStarted = false;
        MixFinished = false;
    }

    public override string ToString() => $"{Clip.Name} on {Source.SceneObject.Name}{(IsOneShot ? " (one-shot)" : "")} at {Position:0.###} s";
}
