using Busway.Platform.Animation;
using Busway.Platform.Scene;

namespace Busway.Platform.Rendering;

/// <summary>Shows an <see cref="Animator"/>'s current state to the drawn models.</summary>
public sealed class AnimatorStateSource(Animator animator) : IAnimationStateSource
{
    public string? CurrentState => animator.IsActiveAndEnabled ? animator.CurrentState : null;

    public float TimeInState => animator.TimeInState;

    /// <summary>
    /// The state source a model on <paramref name="model"/> should follow: the nearest <see cref="IAnimationStateSource"/>
    /// component on it or a parent, else the nearest <see cref="Animator"/>, else null.
    /// </summary>
    public static IAnimationStateSource? Find(SceneObject model)
    {
        ArgumentNullException.ThrowIfNull(model);
        var source = model.GetComponentInParent<IAnimationStateSource>(includeInactive: true);
        if (source is not null) return source;
        var animator = model.GetComponentInParent<Animator>(includeInactive: true);
        return animator is null ? null : new AnimatorStateSource(animator);
    }
}
