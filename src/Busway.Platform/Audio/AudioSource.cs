using Busway.Platform.Scene;

namespace Busway.Platform.Audio;

/// <summary>
/// A component that plays clips: its own <see cref="Clip"/> (one at a time, looping or not) and any number of
/// overlapping one-shots. Playback runs on real time (times <see cref="Pitch"/>), stands still while paused or
/// while the listener pause is on, and stops when the component is disabled, its object switched off, or
/// destroyed. Changes of volume, pitch, mute and group are heard at the next mix.
/// </summary>
public sealed class AudioSource : Behaviour
{
    /// <summary>The highest playback rate accepted by <see cref="Pitch"/>.</summary>
    public const float MaxPitch = 4f;

    private readonly List<AudioVoice> oneShots = [];
    private AudioVoice? main;
    private AudioClip? clip;
    private float volume = 1f;
    private float pitch = 1f;

    /// <summary>The source's own clip. Assigning a different clip stops it if it was playing.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (clip == value) return;
            clip = value;
            if (main is not null) Host.Audio.StopVoice(main, AudioEventKind.Stopped);
        }
    }

    /// <summary>Whether the source's own clip wraps at its end; read as it plays, so a change applies to the current play.</summary>
    public bool Loop { get; set; }

    /// <summary>Linear volume 0..1 (clamped; NaN ignored).</summary>
    public float Volume
    {
        get => volume;
        set
        {
            if (!float.IsNaN(value)) volume = Math.Clamp(value, 0f, 1f);
        }
    }

    /// <summary>Playback rate: 1 as recorded, 2 an octave up and twice as fast; clamped to 0..<see cref="MaxPitch"/>, NaN ignored.</summary>
    public float Pitch
    {
        get => pitch;
        set
        {
            if (!float.IsNaN(value)) pitch = Math.Clamp(value, 0f, MaxPitch);
        }
    }

    /// <summary>Silences the source; playback goes on unheard.</summary>
    public bool Mute { get; set; }

    /// <summary>When true the source plays its clip each time it becomes enabled (also the first time). Off by default.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>When true the source plays on through the listener pause (<see cref="AudioSystem.Paused"/>).</summary>
    public bool IgnoreListenerPause { get; set; }

    /// <summary>The mixer group the source plays into; null plays straight to the master volume.</summary>
    public AudioMixerGroup? OutputGroup { get; set; }

    /// <summary>
    /// True while the source's own clip or any one-shot plays and is not paused (also while waiting on a
    /// delayed start, and while the listener pause holds it). False once a non-looping clip has ended.
    /// </summary>
    public bool IsPlaying
    {
        get
        {
            if (main is { IsPaused: false }) return true;
            foreach (var v in oneShots)
            {
                if (!v.IsPaused) return true;
            }

            return false;
        }
    }

    /// <summary>True while <see cref="Pause"/> holds a voice of this source.</summary>
    public bool IsPaused
    {
        get
        {
            if (main is { IsPaused: true }) return true;
            foreach (var v in oneShots)
            {
                if (v.IsPaused) return true;
            }

            return false;
        }
    }

    /// <summary>
    /// Seconds into the source's own clip; 0 when it is not playing. Setting it moves playback (clamped to the
    /// clip), heard at the next mix; with nothing playing it does nothing.
    /// </summary>
    public double PlaybackTime
    {
        get => main?.Position ?? 0.0;
        set
        {
            if (main is null || double.IsNaN(value)) return;
            main.Seek(Math.Clamp(value, 0.0, main.Clip.Length));
        }
    }

    /// <summary>The voice of the source's own clip, or null.</summary>
    public AudioVoice? MainVoice => main;

    /// <summary>The one-shots still playing, oldest first.</summary>
    public IReadOnlyList<AudioVoice> OneShots => oneShots;

    /// <summary>
    /// Plays the source's clip from its beginning, cutting off the previous play of it (also a paused one:
    /// use <see cref="UnPause"/> to go on from where it stood). One-shots carry on. Does nothing without a
    /// clip; logs a warning and does nothing while the source is disabled or its object inactive.
    /// </summary>
    public void Play() => PlayMain(0.0);

    /// <summary>As <see cref="Play"/>, but the clip starts after <paramref name="seconds"/> of real time (listener pause and <see cref="Pause"/> hold the wait too).</summary>
    public void PlayDelayed(double seconds)
    {
        if (!(seconds >= 0) || double.IsInfinity(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A delay is a finite number of seconds, 0 or more.");
        PlayMain(seconds);
    }

    /// <summary>
    /// Plays <paramref name="oneShot"/> once at <paramref name="volumeScale"/> times the source's volume, overlapping
    /// the source's clip and earlier one-shots. A null clip is ignored; a disabled source logs a warning instead.
    /// </summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null || !CanPlay(oneShot.Name)) return;
        var scale = float.IsNaN(volumeScale) ? 1f : Math.Max(0f, volumeScale);
        oneShots.Add(Host.Audio.StartVoice(this, oneShot, isOneShot: true, scale, 0.0));
    }

    /// <summary>Holds every voice of this source where it is; <see cref="UnPause"/> goes on from there.</summary>
    public void Pause()
    {
        if (main is { IsPaused: false }) SetPaused(main, true);
        foreach (var v in oneShots)
        {
            if (!v.IsPaused) SetPaused(v, true);
        }
    }

    /// <summary>Lets paused voices of this source go on from where they stood.</summary>
    public void UnPause()
    {
        if (main is { IsPaused: true }) SetPaused(main, false);
        foreach (var v in oneShots)
        {
            if (v.IsPaused) SetPaused(v, false);
        }
    }

    /// <summary>Stops the source's clip and every one-shot; <see cref="PlaybackTime"/> goes back to 0.</summary>
    public void Stop()
    {
        if (main is not null) Host.Audio.StopVoice(main, AudioEventKind.Stopped);
        for (var i = oneShots.Count - 1; i >= 0; i--)
        {
            if (i < oneShots.Count) Host.Audio.StopVoice(oneShots[i], AudioEventKind.Stopped);
        }

        oneShots.Clear();
    }

    protected override void OnEnable()
    {
        if (PlayOnAwake && clip is not null) Play();
    }

    // Disabling a source silences it, as destroying it does (destruction disables first).
    protected override void OnDisable() => Stop();

    /// <summary>The system drops a voice that ended or was stopped.</summary>
    internal void Forget(AudioVoice voice)
    {
        if (main == voice) main = null;
        else oneShots.Remove(voice);
    }

    private void PlayMain(double delay)
    {
        if (clip is null || !CanPlay(clip.Name)) return;
        if (main is not null) Host.Audio.StopVoice(main, AudioEventKind.Stopped);
        main = Host.Audio.StartVoice(this, clip, isOneShot: false, 1f, delay);
    }

    private bool CanPlay(string clipName)
    {
        if (IsActiveAndEnabled) return true;
        Log.Warning($"{SceneObject.Name}: audio source is disabled or inactive; {clipName} not played.");
        return false;
    }

    private void SetPaused(AudioVoice voice, bool value)
    {
        voice.IsPaused = value;
        // A delayed start that has not come due has not been heard yet: nothing to tell the device.
        if (!voice.IsWaiting) Host.Audio.Raise(value ? AudioEventKind.Paused : AudioEventKind.Resumed, voice);
    }
}
