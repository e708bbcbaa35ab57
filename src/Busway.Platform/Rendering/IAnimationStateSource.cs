namespace Busway.Platform.Rendering;

/// <summary>
/// Where a drawn model reads the animation state it should show: the animator's current state name and how long
/// it has been in it. The models turn these into procedural motion (doors swing, characters walk or cheer).
/// </summary>
public interface IAnimationStateSource
{
    /// <summary>The name of the state playing now ("Open", "Walking", "Cheer"…); null or empty when none.</summary>
    string? CurrentState { get; }

    /// <summary>Seconds of game time since <see cref="CurrentState"/> began.</summary>
    float TimeInState { get; }
}
