/*
 * Checks the table of game modes against the shipped levels, the registered sprites and the save
 * keys, and words each mismatch as a sentence. Problems first looks for modes without a row, then
 * hands the rows one by one to RowProblems, which yields a message for each broken rule. One test
 * runs this on the real table and must get an empty list. The others pass in a spoiled copy of the
 * table or the level set and look for the messages it should raise, so the checks are tested too.
 */
using System.Reflection;
using Busway.Game.Art;
using Busway.Game.Content;
using Busway.Game.Core;
using Busway.Platform.Hosting;
using Busway.Platform.UI;

namespace Busway.Game.Tests.Core;

/// <summary>
/// The mode table against the game's content: every mode that plays levels (all but Free) has a complete row and
/// ships at least one level, unless its row says its levels are made by the scene (Open World's routes).
/// </summary>
public sealed class GameModeTableLintTests
{
    /// <summary>
    /// xUnit makes a new instance for each test; static fields load the level folder and register
    /// the sprites once for them all.
    /// </summary>
    private static readonly LevelSet Shipped = new LevelLoader(Town.Build()).LoadFolder(LevelLoader.DefaultFolder);
    private static readonly UiSpriteRegistry Sprites = RegisteredSprites();

    [Fact]
    public void Every_mode_that_plays_levels_has_a_complete_row_and_ships_its_levels()
    {
        var problems = Problems(GameModeRules.All, Shipped);

        Assert.True(problems.Count == 0, "The mode table is incomplete:\n" + string.Join("\n", problems));
    }

    [Fact]
    public void A_mode_left_out_of_the_table_is_named()
    {
        // Contains, not Equal: without its row, Parking could also raise a message from a row
        // whose Unlock names it.
        var problems = Problems(GameModeRules.All.Where(r => r.Mode != GameMode.Parking), Shipped);

        Assert.Contains("GameMode.Parking has no row in GameModeRules.", problems);
    }

    [Fact]
    public void A_mode_whose_levels_are_all_gone_is_named()
    {
        // The with expression makes a copy, so the shared Shipped set keeps its races for the
        // other tests.
        var withoutRaces = Shipped with { Levels = [.. Shipped.Levels.Where(l => l.Mode != GameMode.Racing)] };

        Assert.Equal(["Racing: no shipped level (Content/Levels/racing-NN.json); set HasLevelFiles = false if the scene makes its levels."],
            Problems(GameModeRules.All, withoutRaces));
    }

    [Fact]
    public void A_row_missing_its_names_icon_hooks_or_counter_is_named_for_each()
    {
        var career = GameModeRules.For(GameMode.Career)!;
        // Mode is left as it was, so the spoiled row still stands for Career. With Progress null,
        // the checks on the counter's mode, key and Analytics are skipped, and just the missing
        // counter is reported.
        var broken = career with
        {
            Name = "Carer",
            Title = "",
            Icon = "mode-nowhere",
            ShowResult = null!,
            Progress = null,
            Unlock = new(GameMode.Free, 0),
        };

        var problems = Problems(GameModeRules.All.Select(r => r.Mode == GameMode.Career ? broken : r), Shipped);

        // The messages come in the order of the checks in RowProblems; moving a check there means
        // moving its line here.
        Assert.Equal(
        [
            "Career: its Name 'Carer' is not the mode's name, which the command line and the level files use.",
            "Career: no Title.",
            "Career: its Icon 'mode-nowhere' is no registered sprite (UiSprites, UiSpriteArt).",
            "Career: no ShowResult.",
            "Career: counts progress but has no Progress counter (or set CountsProgress = false).",
            "Career: unlocked after Free, which has no row.",
        ], problems);
    }

    private static List<string> Problems(IEnumerable<GameModeRules> table, LevelSet shipped)
    {
        // Copied to a list because the rows are searched again for each mode and by RowProblems,
        // while callers pass lazy queries.
        var rows = table.ToList();
        var problems = new List<string>();
        foreach (var mode in Enum.GetValues<GameMode>().Where(m => m != GameMode.Free))
        {
            if (rows.All(r => r.Mode != mode)) problems.Add($"GameMode.{mode} has no row in GameModeRules.");
        }

        foreach (var row in rows) problems.AddRange(RowProblems(row, rows, shipped));
        return problems;
    }

    /// <summary>
    /// Yields all that is wrong with a row instead of stopping at the first problem. It needs the
    /// whole table for the rules between rows: Unlock and MissionKind.
    /// </summary>
    private static IEnumerable<string> RowProblems(GameModeRules row, List<GameModeRules> rows, LevelSet shipped)
    {
        var mode = row.Mode;
        // The command line parses a mode by its enum name and the level loader by the row's name: they must agree.
        if (!Enum.TryParse<GameMode>(row.Name, ignoreCase: true, out var named) || named != mode || !row.Name.All(char.IsAsciiLetter))
        {
            // Enum.TryParse also takes numbers and surrounding spaces, so " Career" would parse;
            // the letters-only test rejects it. "Carer" fails to parse at all.
            yield return $"{mode}: its Name '{row.Name}' is not the mode's name, which the command line and the level files use.";
        }

        if (string.IsNullOrWhiteSpace(row.Title)) yield return $"{mode}: no Title.";
        if (!Sprites.Contains(row.Icon)) yield return $"{mode}: its Icon '{row.Icon}' is no registered sprite (UiSprites, UiSpriteArt).";
        // Found by reflection, so a delegate property added to GameModeRules is required here at
        // once, with no change to this test.
        foreach (var hook in typeof(GameModeRules).GetProperties(BindingFlags.Public | BindingFlags.Instance).Where(p => typeof(Delegate).IsAssignableFrom(p.PropertyType)))
        {
            if (hook.GetValue(row) is null) yield return $"{mode}: no {hook.Name}.";
        }

        if (string.IsNullOrWhiteSpace(row.CompleteAd?.Name) || string.IsNullOrWhiteSpace(row.FailAd?.Name)) yield return $"{mode}: a result advert has no placement name.";
        if (row.CountsProgress && row.Progress is null) yield return $"{mode}: counts progress but has no Progress counter (or set CountsProgress = false).";
        if (!row.CountsProgress && row.Progress is not null) yield return $"{mode}: has a Progress counter but CountsProgress is false.";
        if (row.Progress is { } counter)
        {
            if (counter.Mode != mode) yield return $"{mode}: its Progress counter counts {counter.Mode}.";
            if (!RegisteredKeys().Contains(counter.Key)) yield return $"{mode}: its progress key '{counter.Key}' is not in SaveKeys.";
            if (row.Analytics is null) yield return $"{mode}: counts progress but logs no level names (Analytics).";
        }

        // Free has no row, so a mode unlocked after Free is reported; a null Unlock passes.
        if (row.Unlock is { } unlock && rows.All(r => r.Mode != unlock.After)) yield return $"{mode}: unlocked after {unlock.After}, which has no row.";
        // The count includes the row itself, hence more than one. Two rows sharing a kind are both
        // reported.
        if (row.MissionKind is { } kind && rows.Count(r => r.MissionKind == kind) > 1) yield return $"{mode}: mission kind {kind} is played by more than one row.";

        var levels = shipped.ForMode(mode).Count;
        if (row.HasLevelFiles && levels == 0)
        {
            yield return $"{mode}: no shipped level (Content/Levels/{row.Name.ToLowerInvariant()}-NN.json); set HasLevelFiles = false if the scene makes its levels.";
        }

        if (!row.HasLevelFiles && levels > 0) yield return $"{mode}: ships {levels} level files, but HasLevelFiles is false, so the menu lists none.";
    }

    /// <summary>
    /// IsLiteral picks the public constants, so a static readonly key would not count as
    /// registered. The cast throws if a constant is not a string.
    /// </summary>
    private static HashSet<string> RegisteredKeys() =>
        [.. typeof(SaveKeys).GetFields().Where(f => f.IsLiteral).Select(f => (string)f.GetRawConstantValue()!)];

    private static UiSpriteRegistry RegisteredSprites()
    {
        var sprites = new HeadlessHost().Ui.Sprites;
        UiSpriteArt.Register(sprites);
        return sprites;
    }
}
