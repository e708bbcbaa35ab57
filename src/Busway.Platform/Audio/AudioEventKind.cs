namespace Busway.Platform.Audio;

/// <summary>What happened to a voice, or to the listener, in an <see cref="AudioEvent"/>.</summary>
public enum AudioEventKind
{
    /// <summary>A source's own clip began (Play, or a PlayDelayed start coming due).</summary>
    Started,

    /// <summary>A one-shot clip began on a source, alongside whatever it plays.</summary>
    OneShot,

    /// <summary>A voice was cut off: Stop, Play restarting, the clip replaced, or the source disabled or destroyed.</summary>
    Stopped,

    /// <summary>A non-looping voice reached the end of its clip.</summary>
    Ended,

    /// <summary>A voice was paused by its source.</summary>
    Paused,

    /// <summary>A paused voice went on (UnPause).</summary>
    Resumed,

    /// <summary>The global listener pause went on: voices that honour it stand still.</summary>
    ListenerPaused,

    /// <summary>The global listener pause went off.</summary>
    ListenerResumed,
}
