using System.Collections;
using Busway.Platform.Scene;

namespace Busway.Platform.Time;

/// <summary>
/// A running timed routine: an iterator on a behaviour that pauses at each <see cref="Wait"/> it yields.
/// The handle stops it (<see cref="Behaviour.StopRoutine"/>) and tells whether it is still running.
/// </summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> stack = new();
    private ResumeKind kind;
    private double resumeAt;
    private long yieldedFrame;
    private long yieldedStep;
    private Func<bool>? condition;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        stack.Push(body);
    }

    /// <summary>The behaviour that started the routine.</summary>
    public Behaviour Owner { get; }

    /// <summary>True until the routine runs to its end or is stopped.</summary>
    public bool IsRunning { get; private set; } = true;

    /// <summary>True when the routine waits for a physics step and a new one has begun since it parked.</summary>
    internal bool IsDueAtPhysicsStep(GameClock clock) =>
        IsRunning && kind == ResumeKind.PhysicsStep && clock.FixedStepCount > yieldedStep;

    internal void Stop()
    {
        IsRunning = false;
        stack.Clear();
        condition = null;
    }

    /// <summary>True when the wait the routine is parked on is over in this frame.</summary>
    internal bool IsDue(GameClock clock) => kind switch
    {
        _ when !IsRunning => false,
        ResumeKind.NextFrame => clock.FrameCount > yieldedFrame,
        ResumeKind.GameTime => clock.FrameCount > yieldedFrame && clock.Time >= resumeAt - 1e-9,
        ResumeKind.RealTime => clock.FrameCount > yieldedFrame && clock.RealTime >= resumeAt - 1e-9,
        ResumeKind.Condition => clock.FrameCount > yieldedFrame && condition!(),
        _ => false,
    };

    /// <summary>Runs the routine until its next wait or its end.</summary>
    internal void Step(GameClock clock)
    {
        while (IsRunning && stack.Count > 0)
        {
            var top = stack.Peek();
            if (!top.MoveNext())
            {
                // Stopped by its own body on its last step (its object switched off), the stack is already empty.
                if (!IsRunning) return;
                stack.Pop();
                continue;
            }

            if (!IsRunning) return; // stopped by its own body
            if (Park(top.Current, clock)) return;
        }

        IsRunning = false;
    }

    /// <returns>True when the routine now waits; false when it goes on at once.</returns>
    private bool Park(object? yielded, GameClock clock)
    {
        yieldedFrame = clock.FrameCount;
        yieldedStep = clock.FixedStepCount;
        condition = null;
        switch (yielded)
        {
            case null:
            case Wait.FrameWait:
                kind = ResumeKind.NextFrame;
                return true;
            case Wait.GameWait w:
                kind = ResumeKind.GameTime;
                resumeAt = clock.Time + w.Seconds;
                return true;
            case Wait.RealWait w:
                kind = ResumeKind.RealTime;
                resumeAt = clock.RealTime + w.Seconds;
                return true;
            case Wait.PhysicsWait:
                kind = ResumeKind.PhysicsStep;
                return true;
            case Wait.UntilWait w:
                kind = ResumeKind.Condition;
                condition = w.Condition;
                return true;
            case Routine other:
                kind = ResumeKind.Condition;
                condition = () => !other.IsRunning;
                return true;
            case IEnumerator nested:
                stack.Push(nested);
                return false;
            default:
                throw new InvalidOperationException(
                    $"Routine on {Owner.SceneObject.Name}.{Owner.GetType().Name} yielded {yielded.GetType().Name}; yield a Wait, a Routine, an iterator or null.");
        }
    }

    private enum ResumeKind
    {
        NextFrame,
        GameTime,
        RealTime,
        PhysicsStep,
        Condition,
    }
}
