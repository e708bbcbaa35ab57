using Busway.Platform.Hosting;

namespace Busway.Platform.Animation;

/// <summary>
/// The enabled animators of a host, in the order they were enabled. Each frame, after Update, timed calls and
/// routines and before LateUpdate, every one of them advances and then runs its inverse-kinematics pass.
/// The renderer reads states and goals from here. One per host, in <see cref="GameHost.Services"/>.
/// </summary>
public sealed class Animators
{
    private readonly List<Animator> live = [];
    private readonly List<Animator> stepping = [];

    /// <summary>Made with its host and registered in <see cref="GameHost.Services"/>; the host steps it in its <see cref="FramePhase.Animators"/> phase.</summary>
    internal Animators()
    {
    }

    /// <summary>Enabled animators on active objects, in the order they were enabled.</summary>
    public IReadOnlyList<Animator> Live => live;

    internal void Add(Animator animator)
    {
        if (!live.Contains(animator)) live.Add(animator);
    }

    internal void Remove(Animator animator) => live.Remove(animator);

    internal void Step()
    {
        // A callback may switch animators on or off; step the ones live when the step began.
        stepping.Clear();
        stepping.AddRange(live);
        foreach (var a in stepping)
        {
            if (a.IsActiveAndEnabled) a.Advance();
        }

        foreach (var a in stepping)
        {
            if (a.IsActiveAndEnabled && a.IKPass) a.RunIKPass();
        }

        stepping.Clear();
    }
}
