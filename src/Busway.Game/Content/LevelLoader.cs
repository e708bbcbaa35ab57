using System.Globalization;
using System.Text.Json;
using Busway.Game.Content.Loading;
using Busway.Game.Core;

namespace Busway.Game.Content;

/// <summary>
/// Reads level files (JSON objects, comments and trailing commas allowed) against the town's road graph.
/// Every field is checked; a bad one fails the file with a message naming the file, the level and the field,
/// for example <c>career-02.json, level 'Harbour Run': field 'timeLimit' must be a whole number of seconds
/// from 10 to 3600, got -5</c>. Unknown fields are refused, so a misspelt one is never silently ignored, and every
/// number and list has a range the game can use without overflowing a balance or a deadline. The sections of a
/// file are read by the readers in <c>Content/Loading</c> (<see cref="LevelFileReader"/> calls them in turn), a task's
/// own fields by its kind's row in <see cref="LevelTaskKinds"/>.
/// </summary>
public sealed class LevelLoader
{
    /// <summary>Level files larger than this are refused unread; a level is a few kilobytes.</summary>
    public const int MaxFileBytes = 1 << 20;

    /// <summary>Level numbers run from 1 to this within a mode.</summary>
    public const int MaxLevelNumber = 999;

    /// <summary>The shortest and the longest time limit in seconds.</summary>
    public const int MinTimeLimit = 10, MaxTimeLimit = 3600;

    /// <summary>The largest reward in coins, far from where a balance could overflow.</summary>
    public const int MaxReward = 100_000;

    /// <summary>The largest number of hurdle hits a level may allow.</summary>
    public const int MaxHurdleBudget = 100;

    /// <summary>The longest pause in seconds between the last task and the result.</summary>
    public const int MaxCompleteDelay = 10;

    /// <summary>The longest opening fly-over in seconds, and its most camera points.</summary>
    public const int MaxAnimationSeconds = 60, MaxFlyOverPoints = 16;

    /// <summary>Most drop points a destination stop may give: as many people as the biggest bus seats.</summary>
    public const int MaxDropPoints = 24;

    /// <summary>The most tasks of a level.</summary>
    public const int MaxTasks = 20;

    /// <summary>The most coins, hurdles, barriers and traffic lights a level may place.</summary>
    public const int MaxCoins = 100, MaxHurdles = 100, MaxBarriers = 50, MaxTrafficSignals = 20;

    /// <summary>The most parked buses and cones a level may place.</summary>
    public const int MaxParkedBuses = 40, MaxCones = 100;

    /// <summary>The longest celebration of a parking bay and the longest view of a sight, seconds.</summary>
    public const int MaxCelebrationSeconds = 15, MaxViewSeconds = 30;

    /// <summary>The most legs of a way into a bay, and the most corner points of one leg.</summary>
    public const int MaxManoeuvreLegs = 6, MaxLegPoints = 16;
    /// <summary>The most opponents of a race, and the most points of a race route given in the file.</summary>
    public const int MaxOpponents = 3, MaxRaceRoutePoints = 200;

    /// <summary>The slowest and the fastest top speed of a race's opponents, km/h.</summary>
    public const int MinOpponentSpeed = 15, MaxOpponentSpeed = 100;

    /// <summary>The most bullet texts of the objective screen.</summary>
    public const int MaxObjectives = 6;

    /// <summary>The longest level name (it has to fit its menu card) and the longest task or objective text.</summary>
    public const int MaxNameLength = 40, MaxTextLength = 80;

    // The mode table names the modes, in its order: level file names, the "mode" field and the folder walk.
    private static readonly (string Name, GameMode Mode)[] Modes = [.. GameModeRules.All.Select(r => (r.Name, r.Mode))];

    /// <summary>
    /// Handed to each Reader for the town's bounds, the number of roads and the position and
    /// heading of a point on a road.
    /// </summary>
    private readonly RoadGraph graph;

    public LevelLoader(RoadGraph graph)
    {
        ArgumentNullException.ThrowIfNull(graph);
        this.graph = graph;
    }

    /// <summary>Where the shipped level files are copied next to the game.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "Content", "Levels");

    /// <summary>
    /// Loads every <c>*.json</c> file directly in <paramref name="folder"/>. Never throws: a file that cannot be
    /// used is left out and its message added to <see cref="LevelSet.Errors"/>; so is a level whose number
    /// repeats another of its mode. Only that file is left out: the mode's other levels keep their numbers and
    /// take the indices 0, 1, 2… in number order, so a hole in the numbers closes up in the menus and in play.
    /// A hole that no left-out file is named for (career-02.json for Career level 2) is reported too.
    /// </summary>
    public LevelSet LoadFolder(string folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        var errors = new List<string>();
        var loaded = new List<LevelData>();
        // File names of both failed files and repeated levels; Explained reads level numbers out
        // of them to decide whether a gap has already been accounted for.
        var leftOut = new List<string>();
        string[] files;
        try
        {
            // The enumeration is lazy, so it is copied into an array inside the try, where its
            // failures can be caught. Ordinal sorting fixes the order of the files whatever the
            // file system returns, and with it which of two files with the same number is kept.
            files = [.. Directory.EnumerateFiles(folder, "*.json", SearchOption.TopDirectoryOnly).Order(StringComparer.Ordinal)];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // A missing folder also lands here, since DirectoryNotFoundException is an
            // IOException. The caller gets an empty set with one error.
            return new LevelSet([], [$"Level folder {folder} cannot be read: {e.Message}"]);
        }

        foreach (var file in files)
        {
            // One failing file must not stop the rest. LoadFile turns read and JSON failures into
            // LevelFormatException, which is why that is the one type caught.
            try
            {
                loaded.Add(LoadFile(file));
            }
            catch (LevelFormatException e)
            {
                errors.Add(e.Message);
                leftOut.Add(Path.GetFileName(file));
            }
        }

        var kept = new List<LevelData>();
        foreach (var (_, mode) in Modes)
        {
            // The number expected next in this mode; the index below counts kept levels instead.
            // Numbers 1, 2 and 5 get indices 0, 1 and 2.
            var next = 1;
            var index = 0;
            // GroupBy keeps the order of its source, so within one number the file that sorts
            // first by path comes first and wins; OrderBy then puts the numbers in ascending
            // order.
            foreach (var group in loaded.Where(l => l.Mode == mode).GroupBy(l => l.Number).OrderBy(g => g.Key))
            {
                var first = group.First();
                foreach (var repeat in group.Skip(1))
                {
                    errors.Add($"{Where(repeat.FileName, repeat.Name)}: field 'level' repeats number {repeat.Number} of {first.FileName}");
                    leftOut.Add(repeat.FileName);
                }

                // Numbers 1, 2 and 5 reach this line at 5 with next at 3, so the gap is 3 to 4. It
                // is reported unless Explained finds a left-out file for both numbers.
                if (first.Number > next && !Explained(mode, next, first.Number - 1, leftOut))
                {
                    // A gap of one number reads "level 3", a longer one "levels 3 to 4". When next
                    // is still 1 no earlier level exists to name, so the message says the level
                    // comes first.
                    var missing = first.Number - 1 == next ? $"level {next}" : $"levels {next} to {first.Number - 1}";
                    var after = next == 1 ? "comes first" : $"follows level {next - 1}";
                    errors.Add($"{mode} has no {missing}: {Where(first.FileName, first.Name)} {after}");
                }

                // The index is set on a copy and advances just for kept levels, so repeats and
                // gaps leave no hole in it.
                kept.Add(first with { Index = index++ });
                next = first.Number + 1;
            }
        }

        return new LevelSet(kept, errors);
    }

    /// <summary>
    /// What a file's name says of its level: <c>career-02.json</c> is Career level 2, <c>level7.json</c> level 7
    /// of some mode; null for a name that ends in no number.
    /// </summary>
    internal static (GameMode? Mode, int Number)? NamedLevel(string fileName)
    {
        var stem = Path.GetFileNameWithoutExtension(fileName);
        var digits = stem.Length;
        while (digits > 0 && char.IsAsciiDigit(stem[digits - 1])) digits--;
        if (digits == stem.Length || stem.Length - digits > 6) return null;
        var number = int.Parse(stem.AsSpan(digits), NumberStyles.None, CultureInfo.InvariantCulture);
        var prefix = stem[..digits].Replace("-", "", StringComparison.Ordinal).Replace("_", "", StringComparison.Ordinal).Trim();
        return (GameModeRules.FromFileName(prefix)?.Mode, number);
    }

    /// <summary>True when every number from <paramref name="from"/> to <paramref name="to"/> has a left-out file named for it.</summary>
    private static bool Explained(GameMode mode, int from, int to, List<string> leftOut)
    {
        // A name without a number or without a known mode compares as null and drops out, so
        // level7.json never accounts for a gap.
        var named = leftOut.Select(NamedLevel).Where(n => n?.Mode == mode).Select(n => n!.Value.Number).ToHashSet();
        // The caller passes a range with from no greater than to; 3 to 4 gives a count of 2. One
        // number without a file is enough to have the whole gap reported.
        return Enumerable.Range(from, to - from + 1).All(named.Contains);
    }

    /// <summary>Loads one level file; throws only <see cref="LevelFormatException"/>.</summary>
    public LevelData LoadFile(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        // Messages carry the bare file name without its folder, and Parse compares that same name
        // with the level's mode and number.
        var fileName = Path.GetFileName(path);
        string text;
        try
        {
            var info = new FileInfo(path);
            // The size is tested before reading so that a huge file is not pulled into memory. A
            // path that does not exist skips this test and fails in ReadAllText, which the catch
            // below reports as unreadable.
            if (info.Exists && info.Length > MaxFileBytes)
            {
                // Thrown inside the try, yet it passes the catch untouched, because the filter
                // takes just IOException and UnauthorizedAccessException.
                throw new LevelFormatException($"{fileName}: is {info.Length} bytes, more than a level file may be ({MaxFileBytes})", fileName, null, null);
            }

            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LevelFormatException($"{fileName}: cannot be read ({e.Message})", fileName, null, null);
        }

        return Parse(fileName, text);
    }

    /// <summary>Reads a level from its text; <paramref name="fileName"/> is used in messages. Throws only <see cref="LevelFormatException"/>.</summary>
    public LevelData Parse(string fileName, string json)
    {
        ArgumentNullException.ThrowIfNull(fileName);
        ArgumentNullException.ThrowIfNull(json);
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions
            {
                AllowTrailingCommas = true,
                CommentHandling = JsonCommentHandling.Skip,
                MaxDepth = 16,
            });
        }
        catch (JsonException e)
        {
            var reason = e.Message;
            var cut = reason.IndexOf(" LineNumber:", StringComparison.Ordinal);
            if (cut > 0) reason = reason[..cut];
            var where = e.LineNumber is { } line ? $" at line {line + 1}, column {(e.BytePositionInLine ?? 0) + 1}" : "";
            throw new LevelFormatException($"{fileName}: not valid JSON{where} ({reason.Trim()})", fileName, null, null);
        }

        using (document)
        {
            return LevelFileReader.Read(new LevelFieldReader(graph, fileName), document.RootElement);
        }
    }

    internal static string Where(string fileName, string? levelName) =>
        levelName is null ? fileName : $"{fileName}, level '{levelName}'";

    /// <summary>Reads a level's <c>mode</c> by the names level files use.</summary>
    internal static GameMode ReadMode(LevelFieldReader reader, JsonElement value) => reader.Choice(value, "mode", Modes);
}
