namespace Busway.Game.Content.Loading;

/// <summary>The brake failure's task has no fields of its own; it goes with the level's <c>brakeFailure</c> flag.</summary>
internal static class BrakeFailureTaskReader
{
    // The event opens the level and reports to its own task, so that task comes first and only once.
    public static void CheckLevel(LevelFieldReader reader, LevelData level)
    {
        var tasks = level.Tasks;
        var events = tasks.Count(t => t.Kind == LevelTaskKind.BrakeFailure);
        if (level.HasBrakeFailure && (tasks[0].Kind != LevelTaskKind.BrakeFailure || events != 1))
        {
            reader.Fail("tasks", "must start with one 'brakeFailure' task (where the bus is put once it has stopped) when 'brakeFailure' is true, and have no other");
        }

        if (!level.HasBrakeFailure && events > 0) reader.Fail("tasks", "has a 'brakeFailure' task, which needs the level's 'brakeFailure' to be true");
    }
}
