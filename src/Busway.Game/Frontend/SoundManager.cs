using Busway.Game.Core;
using Busway.Platform.Audio;
using Busway.Platform.Scene;
using Busway.Platform.Time;

namespace Busway.Game.Frontend;

/// <summary>
/// The game's one audio service: three music sources, two one-shot sources, one looped effect, the horn and the
/// two mixers that carry the volume settings. The first one to wake registers with its host and survives scene
/// loads; a later duplicate removes itself.
/// </summary>
public sealed class SoundManager : ServiceBehaviour
{
    /// <summary>The gameplay music's volume while a stop, a fuel station or the hurdle alarm holds the bus.</summary>
    public const float DuckedGameMusicVolume = 0.2f;

    /// <summary>The gameplay music's volume once such a sequence has handed the bus back.</summary>
    public const float GameMusicVolume = 0.4f;

    public AudioSource? menuBgSource;
    public AudioSource? levelSelectionBgSource;
    public AudioSource? gameplayBgSource;
    public AudioSource? onShotSource;
    public AudioSource? onShotFxSource;
    public AudioSource? onLoopFxSource;
    public AudioSource? hornSource;
    public AudioMixer? audioMixer;
    public AudioMixer? rccMixer;

    /// <summary>The running host's registered instance; null when none has woken.</summary>
    public static SoundManager? Instance => RunningHost.Find<SoundManager>();

    /// <summary>Any scene may carry its own; the persistent one wins.</summary>
    public override ServiceLifetime Lifetime => ServiceLifetime.SurviveAndDestroyDuplicate;

    public void PlayOneShotClip(AudioClip? clip)
    {
        if (IsSet(onShotSource)) onShotSource!.PlayOneShot(clip);
    }

    public void PlayOneShotSfx(AudioClip? clip)
    {
        if (IsSet(onShotFxSource)) onShotFxSource!.PlayOneShot(clip);
    }

    /// <summary>Plays <paramref name="clip"/> on the one-shot source after <paramref name="delay"/> seconds of real time, even while paused.</summary>
    public void PlayDelayOneShotClip(AudioClip? clip, float delay) => StartRoutine(PlayDelayShot(clip, delay));

    /// <summary>True restarts the menu music from its beginning; false pauses it.</summary>
    public void PlayMenuBg(bool play) => Restart(menuBgSource, play);

    public void PlaySelectioBg(bool play) => Restart(levelSelectionBgSource, play);

    /// <summary>True plays the gameplay music on from where it was paused; false pauses it. It is never stopped.</summary>
    public void PlayGameBg(bool play)
    {
        if (!IsSet(gameplayBgSource)) return;
        if (!play) gameplayBgSource!.Pause();
        else if (gameplayBgSource!.IsPaused) gameplayBgSource.UnPause();
        else if (!gameplayBgSource.IsPlaying) gameplayBgSource.Play();
    }

    /// <summary>
    /// Ducks (<see cref="DuckedGameMusicVolume"/>) or restores (<see cref="GameMusicVolume"/>) the gameplay music;
    /// changes nothing while it is paused or stopped.
    /// </summary>
    public void AdjustGameBG(float vol)
    {
        if (gameplayBgSource is { IsPlaying: true }) gameplayBgSource.Volume = vol;
    }

    /// <summary>True loops <paramref name="clip"/> in place of any looped effect; false stops the loop and clears it.</summary>
    public void PlayLoopClip(bool play, AudioClip? clip)
    {
        if (onLoopFxSource is null || onLoopFxSource.IsDestroyed) return;
        if (play)
        {
            onLoopFxSource.Clip = clip;
            onLoopFxSource.Loop = true;
            onLoopFxSource.Play();
            return;
        }

        onLoopFxSource.Stop();
        onLoopFxSource.Clip = null;
        onLoopFxSource.Loop = false;
    }

    /// <summary>True plays the horn when it is silent; any other call pauses it, so a second press stops it.</summary>
    public void PlayHorn(bool status)
    {
        if (hornSource is null) return;
        if (status && !hornSource.IsPlaying) hornSource.Play();
        else hornSource.Pause();
    }

    /// <summary>Writes the stored sound volume (decibels) into the effect and UI mixers and the bus's own mixer.</summary>
    public void SetSoundVolume()
    {
        var volume = SettingHandler.Sound_Volume;
        audioMixer?.SetFloat("SFX", volume);
        audioMixer?.SetFloat("UI", volume);
        rccMixer?.SetFloat("volume", volume);
    }

    /// <summary>Writes the stored music volume (decibels) into the music mixer parameter.</summary>
    public void SetMusicVolume() => audioMixer?.SetFloat("BGs", SettingHandler.Music_Volume);

    private static bool IsSet(AudioSource? source) => source is not null && !source.IsDestroyed;

    private static void Restart(AudioSource? source, bool play)
    {
        if (!IsSet(source)) return;
        if (!play)
        {
            source!.Pause();
            return;
        }

        if (source!.IsPlaying) source.Stop();
        source.Play();
    }

    private IEnumerator<object?> PlayDelayShot(AudioClip? clip, float delay)
    {
        yield return Wait.Real(delay);
        if (IsSet(onShotSource)) onShotSource!.PlayOneShot(clip);
    }
}
