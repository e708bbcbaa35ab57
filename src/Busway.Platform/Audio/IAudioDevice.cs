namespace Busway.Platform.Audio;

/// <summary>
/// The sound output behind <see cref="AudioSystem"/>. A device may follow the voices through
/// <see cref="OnEvent"/> (and poll <see cref="AudioSystem.Voices"/> for their gain and pitch), or pull mixed
/// sound by calling <see cref="AudioSystem.Mix"/> from <see cref="Update"/>. Both methods are called on the
/// main thread only; a device that runs its own audio thread must hand data across itself.
/// </summary>
public interface IAudioDevice
{
    /// <summary>Hears a voice start, stop, end, pause or resume, or the listener pause change, when it happens.</summary>
    void OnEvent(in AudioEvent e);

    /// <summary>
    /// Called once per frame, at the start of the frame, before the voices move on by <paramref name="realDelta"/>
    /// seconds of real time. A pulling device mixes about that much sound here: the mix then covers exactly the
    /// stretch of each clip that the frame plays.
    /// </summary>
    void Update(AudioSystem system, double realDelta);
}
