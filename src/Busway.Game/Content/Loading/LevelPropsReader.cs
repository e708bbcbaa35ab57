/*
 * Reads the props of a level and returns a copy of it with them filled in, leaving the header and
 * tasks as they were. The two targets are checked against the lists they count, so each list must
 * be read before its check. Both targets have a minimum of 1 when written, which leaves 0 to mean
 * that none was given.
 */
using System.Text.Json;

namespace Busway.Game.Content.Loading;

/// <summary>What a level places on the road besides its tasks: coins, hurdles and the hits they allow, parked buses, cones and barriers.</summary>
internal static class LevelPropsReader
{
    public static LevelData Read(LevelFieldReader reader, Dictionary<string, JsonElement> fields, LevelData level)
    {
        var coins = reader.Places(fields, "coins", LevelLoader.MaxCoins);
        var coinTarget = LevelFieldReader.Optional(fields, "coinTarget") is { } ct
            ? reader.WholeNumber(ct, "coinTarget", 1, LevelLoader.MaxCoins, $"must be a whole number of coins from 1 to {LevelLoader.MaxCoins}")
            : 0;
        // With 3 coins placed, a target of 4 is refused and 3 passes. An absent target is 0 and
        // passes even when the level has no coins.
        if (coinTarget > coins.Count) reader.Fail("coinTarget", $"asks for {coinTarget} coins but the level places {coins.Count}");

        var hurdles = reader.Places(fields, "hurdles", LevelLoader.MaxHurdles);
        var budget = LevelFieldReader.Optional(fields, "hurdleBudget") is { } hb
            ? reader.WholeNumber(hb, "hurdleBudget", 1, LevelLoader.MaxHurdleBudget, $"must be a whole number of hits from 1 to {LevelLoader.MaxHurdleBudget}")
            : 0;
        var parkedBuses = reader.Places(fields, "parkedBuses", LevelLoader.MaxParkedBuses);
        var cones = reader.Places(fields, "cones", LevelLoader.MaxCones);
        // Cones count as well as hurdles, so this check has to wait until both lists are read; a
        // budget with cones alone is accepted.
        if (budget > 0 && hurdles.Count == 0 && cones.Count == 0) reader.Fail("hurdleBudget", "needs 'hurdles' or 'cones' to place at least one hurdle");
        // Hurdles are solid unless the level writes false.
        var solidHurdles = LevelFieldReader.Optional(fields, "solidHurdles") is not { } sh || reader.Flag(sh, "solidHurdles");
        var barriers = reader.Places(fields, "barriers", LevelLoader.MaxBarriers);

        return level with
        {
            Coins = coins,
            TargetCoins = coinTarget,
            Hurdles = hurdles,
            TargetHurdleAmount = budget,
            SolidHurdles = solidHurdles,
            Barriers = barriers,
            ParkedBuses = parkedBuses,
            Cones = cones,
        };
    }
}
