using Busway.Platform.Scene;

namespace Busway.Platform.Rendering;

/// <summary>
/// The smallest animation state source: a state name set by code, timed on game time. Stands in for an animator
/// where a model only needs a state to show (demo scenes, tests).
/// </summary>
public sealed class AnimationStateHolder : Behaviour, IAnimationStateSource
{
    private double enteredAt;

    public string CurrentState { get; private set; } = "";

    /// <summary>Seconds of game time since the last <see cref="Play"/>.</summary>
    public float TimeInState => (float)(Time.Time - enteredAt);

    /// <summary>Switches to <paramref name="state"/> now; playing the current state again restarts its time.</summary>
    public void Play(string state)
    {
        ArgumentNullException.ThrowIfNull(state);
        CurrentState = state;
        enteredAt = Time.Time;
    }
}
