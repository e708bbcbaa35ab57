namespace Busway.Platform.Audio;

/// <summary>
/// One change of what plays, as an <see cref="IAudioDevice"/> hears it. Values are taken when the event
/// happens: <see cref="Volume"/> is the source's volume times the one-shot scale (0..1 nominally),
/// <see cref="Gain"/> the full linear gain with mute, mixer groups and master volume applied. Listener events
/// carry no voice, source or clip.
/// </summary>
public readonly record struct AudioEvent(
    AudioEventKind Kind,
    AudioVoice? Voice,
    AudioSource? Source,
    AudioClip? Clip,
    AudioMixerGroup? Group,
    float Volume,
    float Gain,
    double RealTime)
{
    /// <summary>The name of the object the source is on, or null.</summary>
    public string? SourceName => Source?.SceneObject.Name;

    public override string ToString() => Voice is null
        ? $"{Kind} at {RealTime:0.###} s"
        : $"{Kind} {Clip?.Name} on {SourceName} in {Group?.ToString() ?? "(no group)"} at volume {Volume:0.###} (gain {Gain:0.###}) at {RealTime:0.###} s";
}
