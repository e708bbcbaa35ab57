namespace Busway.Platform.Audio;

/// <summary>
/// A bus of a mixer that sources play into. Its volume is in decibels; the gain a source hears is the product
/// of this group's linear gain and that of every parent up to the mixer's master group.
/// </summary>
public sealed class AudioMixerGroup
{
    private float volumeDb;

    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent)
    {
        Mixer = mixer;
        Name = name;
        Parent = parent;
    }

    public AudioMixer Mixer { get; }

    public string Name { get; }

    /// <summary>The group this one feeds; null for the mixer's master group.</summary>
    public AudioMixerGroup? Parent { get; }

    /// <summary>
    /// This group's own volume in decibels (0 = unchanged, <see cref="Decibels.Silence"/> or below = silent).
    /// An exposed parameter bound to the group writes here. Takes effect at the next mix. NaN is ignored.
    /// </summary>
    public float VolumeDb
    {
        get => volumeDb;
        set
        {
            if (!float.IsNaN(value)) volumeDb = value;
        }
    }

    /// <summary>The group's own linear gain, from <see cref="VolumeDb"/>.</summary>
    public float Gain => Decibels.ToLinear(volumeDb);

    /// <summary>The linear gain of this group times that of all its parents.</summary>
    public float EffectiveGain
    {
        get
        {
            var gain = 1f;
            for (var g = this; g is not null && gain > 0f; g = g.Parent) gain *= g.Gain;
            return gain;
        }
    }

    /// <summary>The group's path from the master group, e.g. "Master/Music".</summary>
    public string Path => Parent is null ? Name : $"{Parent.Path}/{Name}";

    public override string ToString() => $"{Mixer.Name}:{Path}";
}
