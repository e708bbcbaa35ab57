namespace Busway.Platform.Animation;

/// <summary>A named state of an <see cref="Animator"/>: a clip of <see cref="Length"/> seconds that loops or holds its last pose.</summary>
public sealed class AnimatorState
{
    internal AnimatorState(string name, float length, bool loop)
    {
        Name = name;
        Length = length;
        Loop = loop;
    }

    public string Name { get; }

    /// <summary>Seconds of animator time that one play of the state lasts; at least 0.001.</summary>
    public float Length { get; }

    /// <summary>True when the state starts over at its end; false when it holds its last pose.</summary>
    public bool Loop { get; }

    public override string ToString() => Name;
}
