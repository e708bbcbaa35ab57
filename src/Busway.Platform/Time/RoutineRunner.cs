using Busway.Platform.Hosting;

namespace Busway.Platform.Time;

/// <summary>Resumes every running routine whose wait is over: once per frame and once per physics step.</summary>
internal sealed class RoutineRunner(GameHost host)
{
    private readonly List<Routine> routines = [];

    public int Count => routines.Count;

    public void Add(Routine routine) => routines.Add(routine);

    public void ResumeFrame() => Resume(physics: false);

    public void ResumePhysics() => Resume(physics: true);

    private void Resume(bool physics)
    {
        var clock = host.Time;
        var anyEnded = false;
        // Routines started while this runs are appended; their own waits keep them from resuming this pass.
        for (var i = 0; i < routines.Count; i++)
        {
            var r = routines[i];
            // A wait's condition is game code too, so it runs under the same guard as the step.
            try
            {
                if (physics ? r.IsDueAtPhysicsStep(clock) : r.IsDue(clock)) r.Step(clock);
            }
            catch (Exception e) when (!host.RethrowExceptions)
            {
                r.Stop();
                host.LogFailure(r.Owner, e);
            }

            anyEnded |= !r.IsRunning;
        }

        if (anyEnded) RemoveEnded();
    }

    private void RemoveEnded()
    {
        var write = 0;
        for (var read = 0; read < routines.Count; read++)
        {
            var r = routines[read];
            if (r.IsRunning) routines[write++] = r;
            else r.Owner.ForgetRoutine(r);
        }

        routines.RemoveRange(write, routines.Count - write);
    }
}
