namespace Busway.Platform.Audio;

/// <summary>The device of a host that has none: hears everything, outputs nothing, keeps nothing.</summary>
internal sealed class NullAudioDevice : IAudioDevice
{
    public static NullAudioDevice Instance { get; } = new();

    public void OnEvent(in AudioEvent e) { }

    public void Update(AudioSystem system, double realDelta) { }
}
