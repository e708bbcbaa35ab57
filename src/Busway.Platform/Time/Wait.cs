namespace Busway.Platform.Time;

/// <summary>
/// What a routine yields to pause: <c>yield return Wait.Game(2)</c>. Yielding <c>null</c> is the same as
/// <see cref="NextFrame"/>; yielding another iterator runs it as a nested routine; yielding a
/// <see cref="Routine"/> waits until that routine ends.
/// </summary>
public abstract class Wait
{
    private protected Wait() { }

    /// <summary>Resumes after <paramref name="seconds"/> of game time, at the first frame past it; stands still at time scale 0.</summary>
    public static Wait Game(double seconds) => new GameWait(seconds);

    /// <summary>Resumes after <paramref name="seconds"/> of real time, whatever the time scale.</summary>
    public static Wait Real(double seconds) => new RealWait(seconds);

    /// <summary>Resumes in the next frame, after Update.</summary>
    public static Wait NextFrame { get; } = new FrameWait();

    /// <summary>Resumes at the next physics step, after FixedUpdate and before the physics world steps.</summary>
    public static Wait PhysicsStep { get; } = new PhysicsWait();

    /// <summary>Resumes in the first later frame in which <paramref name="condition"/> is true.</summary>
    public static Wait Until(Func<bool> condition) => new UntilWait(condition);

    /// <summary>Resumes in the first later frame in which <paramref name="condition"/> is false.</summary>
    public static Wait While(Func<bool> condition) => new UntilWait(() => !condition());

    internal sealed class GameWait(double seconds) : Wait
    {
        public double Seconds { get; } = Math.Max(0, seconds);
    }

    internal sealed class RealWait(double seconds) : Wait
    {
        public double Seconds { get; } = Math.Max(0, seconds);
    }

    internal sealed class FrameWait : Wait;

    internal sealed class PhysicsWait : Wait;

    internal sealed class UntilWait(Func<bool> condition) : Wait
    {
        public Func<bool> Condition { get; } = condition;
    }
}
