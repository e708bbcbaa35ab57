namespace Busway.Game.Content.Loading;

/// <summary>A fuel station has no fields of its own, but only a level that burns fuel may hold one.</summary>
internal static class FuelStationTaskReader
{
    public static void CheckLevel(LevelFieldReader reader, LevelData level)
    {
        if (level.StartFuelAmount == 0 && level.Tasks.Any(t => t.Kind == LevelTaskKind.FuelStation))
        {
            reader.Fail("tasks", "holds a fuelStation, which needs 'fuel' so the level burns fuel");
        }
    }
}
