/*
 * Splits on the level's mode: outside a race it only refuses race fields and hands the level back
 * unchanged, and in a race it checks the tasks and reads the opponents. It runs after the header
 * and the tasks because it depends on both the mode and the task kinds.
 */
using System.Text.Json;
using Busway.Game.Core;

namespace Busway.Game.Content.Loading;

/// <summary>A race's fields: its opponents, where they line up, their top speed and their route.</summary>
internal static class LevelRaceReader
{
    private static readonly string[] RaceFields = ["opponents", "opponentSpawns", "opponentSpeed", "raceRoute"];

    // A race needs opponents and checkpoints only; the race fields mean nothing in another mode.
    public static LevelData Read(LevelFieldReader reader, Dictionary<string, JsonElement> fields, LevelData level)
    {
        // The pattern also catches a null set of rules, which is then treated as a mode without a
        // race.
        if (GameModeRules.For(level.Mode) is not { HasRace: true })
        {
            foreach (var field in RaceFields)
            {
                // Presence alone is the fault here; the value is not looked at, so even a
                // well-formed one is refused.
                if (LevelFieldReader.Optional(fields, field) is not null) reader.Fail(field, "is only for Racing levels");
            }

            return level;
        }

        for (var i = 0; i < level.Tasks.Count; i++)
        {
            if (level.Tasks[i].Kind != LevelTaskKind.Checkpoint) reader.Fail($"tasks[{i}].type", "must be \"checkpoint\" in a Racing level");
        }

        const int maxOpponents = LevelLoader.MaxOpponents, minSpeed = LevelLoader.MinOpponentSpeed, maxSpeed = LevelLoader.MaxOpponentSpeed;
        var opponents = reader.WholeNumber(reader.Required(fields, "", "opponents"), "opponents", 1, maxOpponents, $"must be a whole number of opponents from 1 to {maxOpponents}");
        var spawns = reader.Places(fields, "opponentSpawns", maxOpponents);
        // Spawns may be left out, but a list that is given must cover every opponent. For 4
        // opponents, 3 places are refused, while none, or 4 or more up to the maximum, pass.
        if (spawns.Count > 0 && spawns.Count < opponents) reader.Fail("opponentSpawns", $"places {spawns.Count} opponents but the race has {opponents}");
        // An absent speed is stored as 0 without a range check.
        var speed = LevelFieldReader.Optional(fields, "opponentSpeed") is { } os
            ? reader.Number(os, "opponentSpeed", minSpeed, maxSpeed, $"must be a speed in km/h from {minSpeed} to {maxSpeed}")
            : 0f;
        // A route is either empty, when the field is absent, or has at least two places.
        var route = LevelFieldReader.Optional(fields, "raceRoute") is { } rr
            ? reader.List(rr, "raceRoute", 2, LevelLoader.MaxRaceRoutePoints, $"must be a list of 2 to {LevelLoader.MaxRaceRoutePoints} places", reader.Place)
            : [];
        return level with { Opponents = opponents, OpponentSpawns = spawns, OpponentSpeed = speed, RaceRoute = route };
    }
}
