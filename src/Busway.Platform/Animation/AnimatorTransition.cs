namespace Busway.Platform.Animation;

/// <summary>
/// A switch from one state (or from any state) to another, taken at the animator's step when all its conditions
/// hold: a trigger that is set (and is then used up), bool and float parameters, and an exit time. Built fluently:
/// <c>animator.AddTransition("Idle", "Open").OnTrigger("open")</c>.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly Animator owner;
    private readonly List<string> triggers = [];
    private readonly List<(string Name, bool Value)> bools = [];
    private readonly List<(string Name, AnimatorComparison Comparison, float Threshold)> floats = [];

    internal AnimatorTransition(Animator owner, string? from, string to)
    {
        this.owner = owner;
        From = from;
        To = to;
    }

    /// <summary>The state the transition leaves, or null for any state.</summary>
    public string? From { get; }

    public string To { get; }

    /// <summary>
    /// Normalised time of the source state (1 = its end) before which the transition waits, or null for none.
    /// In a looping state the transition is taken when a loop passes that point.
    /// </summary>
    public float? ExitTime { get; private set; }

    internal IReadOnlyList<string> Triggers => triggers;

    /// <summary>Waits for the trigger <paramref name="trigger"/>, which the transition uses up when taken.</summary>
    public AnimatorTransition OnTrigger(string trigger)
    {
        owner.DeclareTrigger(trigger);
        triggers.Add(trigger);
        return this;
    }

    /// <summary>Requires the bool parameter <paramref name="name"/> to equal <paramref name="value"/>.</summary>
    public AnimatorTransition WhenBool(string name, bool value)
    {
        owner.DeclareBool(name);
        bools.Add((name, value));
        return this;
    }

    /// <summary>Requires the float parameter <paramref name="name"/> to be above or below <paramref name="threshold"/>.</summary>
    public AnimatorTransition WhenFloat(string name, AnimatorComparison comparison, float threshold)
    {
        owner.DeclareFloat(name);
        floats.Add((name, comparison, threshold));
        return this;
    }

    /// <summary>Waits until the source state reaches <paramref name="normalizedTime"/> (1 = its end).</summary>
    public AnimatorTransition AfterExitTime(float normalizedTime = 1f)
    {
        ExitTime = Math.Max(0f, normalizedTime);
        return this;
    }

    internal bool ConditionsHold(Animator animator)
    {
        foreach (var t in triggers)
        {
            if (!animator.IsTriggerSet(t)) return false;
        }

        foreach (var (name, value) in bools)
        {
            if (animator.GetBool(name) != value) return false;
        }

        foreach (var (name, comparison, threshold) in floats)
        {
            var v = animator.GetFloat(name);
            if (comparison == AnimatorComparison.Greater ? !(v > threshold) : !(v < threshold)) return false;
        }

        return true;
    }

    internal bool HasConditions => triggers.Count > 0 || bools.Count > 0 || floats.Count > 0;

    public override string ToString() => $"{From ?? "Any"} -> {To}";
}
