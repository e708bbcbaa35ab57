namespace Busway.Platform.Audio;

/// <summary>
/// A tree of mixer groups under a master group, with named parameters exposed to code. An exposed parameter
/// holds decibels and is bound to a group's volume: <c>mixer.SetFloat("Music", -10)</c> turns that group
/// down by 10 dB at the next mix. 0 dB is full volume; <see cref="Decibels.Silence"/> (-80 dB) or below is silent.
/// </summary>
public sealed class AudioMixer
{
    private readonly List<AudioMixerGroup> groups = [];
    private readonly Dictionary<string, ExposedParameter> exposed = new(StringComparer.Ordinal);

    public AudioMixer(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
        Master = new AudioMixerGroup(this, "Master", null);
        groups.Add(Master);
    }

    public string Name { get; }

    /// <summary>The root group; every other group of this mixer feeds it, directly or through others.</summary>
    public AudioMixerGroup Master { get; }

    /// <summary>Every group, master first, in the order they were added.</summary>
    public IReadOnlyList<AudioMixerGroup> Groups => groups;

    /// <summary>The names of the exposed parameters.</summary>
    public IEnumerable<string> ExposedParameters => exposed.Keys;

    /// <summary>Adds a group feeding <paramref name="parent"/> (the master group when null).</summary>
    public AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        parent ??= Master;
        if (parent.Mixer != this) throw new ArgumentException($"Group {parent} belongs to another mixer than {Name}.", nameof(parent));
        var group = new AudioMixerGroup(this, name, parent);
        groups.Add(group);
        return group;
    }

    /// <summary>The first group named <paramref name="name"/>, or null.</summary>
    public AudioMixerGroup? FindGroup(string name) => groups.Find(g => g.Name == name);

    /// <summary>
    /// Exposes a parameter named <paramref name="parameter"/> bound to <paramref name="group"/>'s volume. The
    /// group's current volume becomes the parameter's default, which <see cref="ClearFloat"/> restores.
    /// </summary>
    public void Expose(string parameter, AudioMixerGroup group)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameter);
        ArgumentNullException.ThrowIfNull(group);
        if (group.Mixer != this) throw new ArgumentException($"Group {group} belongs to another mixer than {Name}.", nameof(group));
        if (exposed.ContainsKey(parameter)) throw new ArgumentException($"Mixer {Name} already exposes a parameter named {parameter}.", nameof(parameter));
        exposed.Add(parameter, new ExposedParameter(group, group.VolumeDb));
    }

    /// <summary>
    /// Sets an exposed parameter to <paramref name="decibels"/>, kept as given (values at or below -80 dB are
    /// silent). Takes effect at the next mix. Returns false, changing nothing, when no parameter of that name is
    /// exposed or the value is NaN.
    /// </summary>
    public bool SetFloat(string name, float decibels)
    {
        if (name is null || float.IsNaN(decibels) || !exposed.TryGetValue(name, out var p)) return false;
        p.Group.VolumeDb = decibels;
        return true;
    }

    /// <summary>Reads an exposed parameter in decibels; false (and 0) when no parameter of that name is exposed.</summary>
    public bool TryGetFloat(string name, out float decibels)
    {
        if (name is not null && exposed.TryGetValue(name, out var p))
        {
            decibels = p.Group.VolumeDb;
            return true;
        }

        decibels = 0f;
        return false;
    }

    /// <summary>Puts an exposed parameter back to its default; false when no parameter of that name is exposed.</summary>
    public bool ClearFloat(string name)
    {
        if (name is null || !exposed.TryGetValue(name, out var p)) return false;
        p.Group.VolumeDb = p.DefaultDb;
        return true;
    }

    public override string ToString() => Name;

    private sealed record ExposedParameter(AudioMixerGroup Group, float DefaultDb);
}
