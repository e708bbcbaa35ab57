/*
 * Turns level JSON into checked LevelData records and gathers a folder of them into one LevelSet.
 * LoadFolder calls LoadFile per path, LoadFile checks the size and reads the text, and Parse hands
 * the JSON root to a new Reader that walks the fields from the top down. A bad value makes the
 * Reader throw, so the first fault ends that file; LoadFolder catches the exception and keeps its
 * message, while direct callers of LoadFile or Parse receive it. Places given by road are resolved
 * against the RoadGraph during reading, so results carry world positions. Numbering across files
 * is settled last, once the whole folder has been read.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Busway.Game.Core;

namespace Busway.Game.Content;

/// <summary>
/// Reads level files (JSON objects, comments and trailing commas allowed) against the town's road graph.
/// Every field is checked; a bad one fails the file with a message naming the file, the level and the field,
/// for example <c>career-02.json, level 'Harbour Run': field 'timeLimit' must be a whole number of seconds
/// from 10 to 3600, got -5</c>. Unknown fields are refused, so a misspelt one is never silently ignored, and every
/// number and list has a range the game can use without overflowing a balance or a deadline.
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

    /// <summary>
    /// Slack allowed on each side of the road graph's bounds in x and z: with bounds from -500 to
    /// 500 a coordinate may run from -600 to 600. Outside prints the widened limits, so the checks
    /// and their message have to use the same margin.
    /// </summary>
    private const float BoundsMargin = 100f;
    /// <summary>
    /// Taken from the signal controller, so the range accepted for a light's phase follows the
    /// cycle the controller runs.
    /// </summary>
    private const float SignalCycle = Bus.TrafficSignalController.CycleSeconds;

    // Metres short of a junction's stop line within which a traffic light is moved onto that line.
    private const float SignalSnapReach = 30f;
    /// <summary>
    /// Limits for the y of places and points, both ends included. Unlike x and z they are fixed and
    /// do not depend on the town's bounds.
    /// </summary>
    private const float MinHeight = -10f, MaxHeight = 200f;

    /// <summary>
    /// Keys accepted at the top of a level file, compared with exact case. A field that Level or
    /// Race reads must also be listed here, or files using it are refused as having an unknown
    /// field.
    /// </summary>
    private static readonly string[] TopFields =
    [
        "name", "mode", "level", "timeLimit", "reward", "start", "startAnimation", "objectiveScreen", "objectives",
        "tasks", "coins", "coinTarget", "hurdles", "hurdleBudget", "solidHurdles", "barriers", "fuel", "weather", "trafficSignals",
        "speedTracking", "speedRestricted", "brakeFailure", "completeDelay", "parkedBuses", "cones",
        "opponents", "opponentSpawns", "opponentSpeed", "raceRoute",
    ];

    /// <summary>
    /// Holds the keys of both forms of a place, by road and by coordinates; Place decides which of
    /// them may appear together.
    /// </summary>
    private static readonly string[] PlaceFields = ["edge", "percent", "side", "x", "y", "z", "heading"];
    /// <summary>
    /// Must stay below PlaceFields: static fields are initialised in textual order, and this one
    /// spreads the array above.
    /// </summary>
    private static readonly string[] SignalFields = [.. PlaceFields, "phase"];
    /// <summary>
    /// The union of keys over the task kinds. A key that passes this list can still be refused by
    /// Task or Staged when it does not fit the task's type.
    /// </summary>
    private static readonly string[] TaskFields =
        ["type", "description", "at", "stopType", "passengers", "dropPoints", "stopCamera", "celebration", "manoeuvre", "viewTime", "camera", "lookAt"];
    private static readonly string[] StopCameraFields = ["at", "lookAt"];
    private static readonly string[] LegFields = ["forward", "reverse"];
    private static readonly string[] AnimationFields = ["duration", "flyOver", "lookAt"];

    /// <summary>
    /// Used in three ways: to read 'mode', to match the prefix of a file name, and to set the order
    /// in which LoadFolder emits levels and numbering errors. Reordering the entries therefore
    /// reorders the finished set.
    /// </summary>
    private static readonly (string Name, GameMode Mode)[] Modes =
    [
        ("Career", GameMode.Career), ("Obstacle", GameMode.Obstacle), ("Parking", GameMode.Parking),
        ("Racing", GameMode.Racing), ("OpenWorld", GameMode.OpenWorld),
    ];

    /// <summary>
    /// Names are matched without regard to case, and a wrong type is answered with this list in
    /// this order.
    /// </summary>
    private static readonly (string Name, LevelTaskKind Kind)[] TaskKinds =
    [
        ("finish", LevelTaskKind.Finish), ("busStop", LevelTaskKind.BusStop), ("fuelStation", LevelTaskKind.FuelStation),
        ("checkpoint", LevelTaskKind.Checkpoint), ("parkingBay", LevelTaskKind.ParkingBay), ("siteView", LevelTaskKind.SiteView),
        ("brakeFailure", LevelTaskKind.BrakeFailure),
    ];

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
    private static (GameMode? Mode, int Number)? NamedLevel(string fileName)
    {
        // For "career-02.json" the stem is "career-02": the scan from the end stops at the dash,
        // the digits "02" give 2, and the prefix "career-" becomes "career".
        var stem = Path.GetFileNameWithoutExtension(fileName);
        var digits = stem.Length;
        while (digits > 0 && char.IsAsciiDigit(stem[digits - 1])) digits--;
        // Without a trailing digit there is no number to compare. More than six digits are treated
        // the same way, and the cap also means the parse below cannot overflow an int.
        if (digits == stem.Length || stem.Length - digits > 6) return null;
        var number = int.Parse(stem.AsSpan(digits), NumberStyles.None, CultureInfo.InvariantCulture);
        // Dashes and underscores are dropped so that "open_world-3" matches OpenWorld; the
        // comparison below ignores case.
        var prefix = stem[..digits].Replace("-", "", StringComparison.Ordinal).Replace("_", "", StringComparison.Ordinal).Trim();
        // Stays null when the prefix is no mode name. Level then checks just the number, and
        // Explained cannot credit the file to a mode.
        GameMode? mode = null;
        foreach (var (name, value) in Modes)
        {
            if (string.Equals(name, prefix, StringComparison.OrdinalIgnoreCase)) mode = value;
        }

        return (mode, number);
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
            // Nesting deeper than MaxDepth raises a JsonException too, so it is reported as
            // invalid JSON rather than reaching the Reader.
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

        // JsonElements read from the document and become unusable once it is disposed. The Reader
        // must therefore return plain values such as strings and numbers, never an element.
        using (document)
        {
            // A new Reader for each parse, because it remembers the name of the level it is
            // reading.
            return new Reader(graph, fileName).Level(document.RootElement);
        }
    }

    /// <summary>
    /// Shared by Fail and by LoadFolder's numbering errors, so both kinds of message name a level
    /// in the same form.
    /// </summary>
    private static string Where(string fileName, string? levelName) =>
        levelName is null ? fileName : $"{fileName}, level '{levelName}'";

    /// <summary>Reads one file; every failure goes through <see cref="Fail"/>, which knows the file and the level.</summary>
    private sealed class Reader(RoadGraph graph, string fileName)
    {
        /// <summary>
        /// Null until Level has read the name; a failure before that names just the file.
        /// </summary>
        private string? levelName;

        /// <summary>
        /// Reads the fields in a fixed order, each through a helper that returns a valid value or
        /// throws. Checks that span several fields follow once their parts are known, so moving a
        /// read can leave a later check without its value.
        /// </summary>
        public LevelData Level(JsonElement root)
        {
            if (root.ValueKind != JsonValueKind.Object)
            {
                // Thrown directly instead of through Fail, since no field can be blamed when the
                // root itself is of the wrong kind.
                throw new LevelFormatException($"{fileName}: must hold one level as a JSON object {{ ... }}, got {Describe(root)}", fileName, null, null);
            }

            // The name comes first so that every later message can name the level.
            var fields = Fields(root, "", TopFields, checkUnknown: false);
            // The pass above tolerated unknown and repeated keys so that this name could be read
            // first; from here on Fail includes it.
            levelName = Text(Required(fields, "", "name"), "name", MaxNameLength);
            // Called for its exceptions alone, with the result dropped: it refuses unknown and
            // repeated keys. The dictionary from the first pass stays in use.
            Fields(root, "", TopFields, checkUnknown: true);

            var modeText = Required(fields, "", "mode");
            var mode = Choice(modeText, "mode", Modes);
            var number = WholeNumber(Required(fields, "", "level"), "level", 1, MaxLevelNumber, $"must be a whole number from 1 to {MaxLevelNumber}");
            // The file's name is the one place a wrong number can be told apart from the right one next to it.
            if (NamedLevel(fileName) is { } named)
            {
                // Skipped for a name such as level7.json that gives no mode; the number below is
                // compared either way.
                if (named.Mode is { } namedMode && namedMode != mode) Fail("mode", $"is {Describe(modeText)} but the file name says {namedMode}");
                if (named.Number != number) Fail("level", $"is {number} but the file name says {named.Number}");
            }

            // The range starts at 10, so 0 in the result can only mean that the field was absent
            // or null.
            var timeLimit = Optional(fields, "timeLimit") is { } limit
                ? WholeNumber(limit, "timeLimit", MinTimeLimit, MaxTimeLimit, $"must be a whole number of seconds from {MinTimeLimit} to {MaxTimeLimit}")
                : 0;
            // Here 0 is within the range, so a missing reward and an explicit 0 give the same
            // level.
            var reward = Optional(fields, "reward") is { } r ? WholeNumber(r, "reward", 0, MaxReward, $"must be a whole number of coins from 0 to {MaxReward}") : 0;
            var start = Place(Required(fields, "", "start"), "start");
            var animation = Optional(fields, "startAnimation") is { } a ? Animation(a, "startAnimation") : null;
            // Absent counts as true: the negated pattern succeeds when there is no value, and Flag
            // runs only when there is one. The speed and brake flags further down default to false
            // instead.
            var hasObjective = Optional(fields, "objectiveScreen") is not { } o || Flag(o, "objectiveScreen");
            var objectives = Optional(fields, "objectives") is { } texts
                ? List(texts, "objectives", 0, MaxObjectives, $"must be a list of at most {MaxObjectives} texts", ScreenText)
                : [];
            // At least one task is demanded here, and BrakeFailureTasks relies on it when it looks
            // at tasks[0].
            var tasks = List(Required(fields, "", "tasks"), "tasks", 1, MaxTasks, $"must be a list of 1 to {MaxTasks} tasks", Task);
            // Needs the complete list in order, because the number of people on board at a stop
            // depends on the stops before it.
            CheckDropPoints(tasks);

            var coins = Places(fields, "coins", MaxCoins);
            var coinTarget = Optional(fields, "coinTarget") is { } ct ? WholeNumber(ct, "coinTarget", 1, MaxCoins, $"must be a whole number of coins from 1 to {MaxCoins}") : 0;
            // A target of 5 with 3 coins placed could not be met, so it is refused. An absent
            // target is 0 and passes with any number of coins.
            if (coinTarget > coins.Count) Fail("coinTarget", $"asks for {coinTarget} coins but the level places {coins.Count}");

            var hurdles = Places(fields, "hurdles", MaxHurdles);
            var budget = Optional(fields, "hurdleBudget") is { } hb
                ? WholeNumber(hb, "hurdleBudget", 1, MaxHurdleBudget, $"must be a whole number of hits from 1 to {MaxHurdleBudget}")
                : 0;
            var parkedBuses = Places(fields, "parkedBuses", MaxParkedBuses);
            var cones = Places(fields, "cones", MaxCones);
            // Cones count as hurdles here, so a budget needs at least one entry in either list. An
            // absent budget is 0 and needs neither.
            if (budget > 0 && hurdles.Count == 0 && cones.Count == 0) Fail("hurdleBudget", "needs 'hurdles' or 'cones' to place at least one hurdle");
            // As with objectiveScreen, leaving the field out means true.
            var solidHurdles = Optional(fields, "solidHurdles") is not { } sh || Flag(sh, "solidHurdles");

            var barriers = Places(fields, "barriers", MaxBarriers);
            // The lowest accepted value is 1, which leaves 0 to mean that 'fuel' was not given;
            // the check on fuel stations below depends on that.
            var fuel = Optional(fields, "fuel") is { } f ? WholeNumber(f, "fuel", 1, 100, "must be a whole number from 1 to 100") : 0;
            if (fuel == 0 && tasks.Any(t => t.Kind == LevelTaskKind.FuelStation)) Fail("tasks", "holds a fuelStation, which needs 'fuel' so the level burns fuel");
            var weather = Optional(fields, "weather") is { } w
                ? Choice(w, "weather", [("clear", LevelWeather.Clear), ("rain", LevelWeather.Rain), ("thunderstorm", LevelWeather.Thunderstorm)])
                : LevelWeather.Clear;
            var signals = Optional(fields, "trafficSignals") is { } ts
                ? List(ts, "trafficSignals", 0, MaxTrafficSignals, $"must be a list of at most {MaxTrafficSignals} places", Signal)
                : [];
            var speedTracking = Optional(fields, "speedTracking") is { } st && Flag(st, "speedTracking");
            var speedRestricted = Optional(fields, "speedRestricted") is { } sr && Flag(sr, "speedRestricted");
            // Both flags default to false, so the test fails a file that sets the restriction with
            // tracking false or left out.
            if (speedRestricted && !speedTracking) Fail("speedRestricted", "has no effect unless 'speedTracking' is true");
            var brakeFailure = Optional(fields, "brakeFailure") is { } bf && Flag(bf, "brakeFailure");
            // Runs before the test on the opening animation, so a file that breaks both rules is
            // reported for its tasks.
            BrakeFailureTasks(tasks, brakeFailure);
            if (brakeFailure && animation is not null) Fail("startAnimation", "cannot be used with 'brakeFailure', which opens the level with its own scene");
            // Without the field the delay is one second; an explicit 0 is accepted and kept.
            var delay = Optional(fields, "completeDelay") is { } cd
                ? Number(cd, "completeDelay", 0, MaxCompleteDelay, $"must be a number of seconds from 0 to {MaxCompleteDelay}")
                : 1f;
            // Comes after the tasks because a race level has their types checked as well.
            var race = Race(fields, mode, tasks);

            return new LevelData
            {
                FileName = fileName,
                Name = levelName,
                Mode = mode,
                Number = number,
                TimeLimit = timeLimit,
                CoinsReward = reward,
                Start = start,
                StartAnimation = animation,
                HasObjective = hasObjective,
                ObjectivePoints = objectives,
                Tasks = tasks,
                Coins = coins,
                TargetCoins = coinTarget,
                Hurdles = hurdles,
                TargetHurdleAmount = budget,
                SolidHurdles = solidHurdles,
                Barriers = barriers,
                ParkedBuses = parkedBuses,
                Cones = cones,
                StartFuelAmount = fuel,
                Weather = weather,
                TrafficSignals = signals,
                IsSpeedTrackingLevel = speedTracking,
                IsSpeedRestricted = speedRestricted,
                HasBrakeFailure = brakeFailure,
                CompleteDelay = delay,
                Opponents = race.Opponents,
                OpponentSpawns = race.Spawns,
                OpponentSpeed = race.Speed,
                RaceRoute = race.Route,
            };
        }

        // The event opens the level and reports to its own task, so that task comes first and only once.
        private void BrakeFailureTasks(IReadOnlyList<LevelTask> tasks, bool brakeFailure)
        {
            // The flag and the task demand each other. With the flag set, the count must be 1 and
            // that one task must come first; without it, the count must be 0.
            var events = tasks.Count(t => t.Kind == LevelTaskKind.BrakeFailure);
            if (brakeFailure && (tasks[0].Kind != LevelTaskKind.BrakeFailure || events != 1))
                Fail("tasks", "must start with one 'brakeFailure' task (where the bus is put once it has stopped) when 'brakeFailure' is true, and have no other");
            if (!brakeFailure && events > 0) Fail("tasks", "has a 'brakeFailure' task, which needs the level's 'brakeFailure' to be true");
        }

        // A race needs opponents and checkpoints only; the race fields mean nothing in another mode.
        private (int Opponents, List<LevelPlace> Spawns, float Speed, List<LevelPlace> Route) Race(Dictionary<string, JsonElement> fields, GameMode mode, List<LevelTask> tasks)
        {
            // Outside Racing the fields may still be present as null, since Optional treats that
            // as absent. The result is then zeros and empty lists.
            if (mode != GameMode.Racing)
            {
                foreach (var field in new[] { "opponents", "opponentSpawns", "opponentSpeed", "raceRoute" })
                {
                    if (Optional(fields, field) is not null) Fail(field, "is only for Racing levels");
                }

                return (0, [], 0, []);
            }

            for (var i = 0; i < tasks.Count; i++)
            {
                // The path carries the zero-based index, so a wrong third task is reported as
                // tasks[2].type.
                if (tasks[i].Kind != LevelTaskKind.Checkpoint) Fail($"tasks[{i}].type", "must be \"checkpoint\" in a Racing level");
            }

            var opponents = WholeNumber(Required(fields, "", "opponents"), "opponents", 1, MaxOpponents, $"must be a whole number of opponents from 1 to {MaxOpponents}");
            var spawns = Places(fields, "opponentSpawns", MaxOpponents);
            // Giving no spawns is allowed, but a partial list is not: with 2 opponents, 1 spawn
            // fails while 0, 2 or 3 pass.
            if (spawns.Count > 0 && spawns.Count < opponents) Fail("opponentSpawns", $"places {spawns.Count} opponents but the race has {opponents}");
            // Speeds below 15 are refused, so 0 in the result marks a speed that the file left
            // out.
            var speed = Optional(fields, "opponentSpeed") is { } os
                ? Number(os, "opponentSpeed", MinOpponentSpeed, MaxOpponentSpeed, $"must be a speed in km/h from {MinOpponentSpeed} to {MaxOpponentSpeed}")
                : 0f;
            var route = Optional(fields, "raceRoute") is { } rr
                ? List(rr, "raceRoute", 2, MaxRaceRoutePoints, $"must be a list of 2 to {MaxRaceRoutePoints} places", Place)
                : [];
            return (opponents, spawns, speed, route);
        }

        /// <summary>
        /// Reads what tasks have in common, then the bus stop fields, and leaves parking bays and
        /// sights to Staged. The path, such as tasks[2], is the prefix of the field names in
        /// messages.
        /// </summary>
        private LevelTask Task(JsonElement value, string path)
        {
            if (value.ValueKind != JsonValueKind.Object) Fail(path, $"must be a task {{ \"type\", \"description\", \"at\" }}, got {Describe(value)}");
            var fields = Fields(value, path, TaskFields, checkUnknown: true);
            var kind = Choice(Required(fields, path, "type"), $"{path}.type", TaskKinds);
            var description = ScreenText(Required(fields, path, "description"), $"{path}.description");
            var place = Place(Required(fields, path, "at"), $"{path}.at");
            LevelStopType? stopType = null;
            var passengers = 0;
            // The bus stop fields are fetched before the type is looked at, so that the other
            // branch can refuse them when present instead of ignoring them.
            var stopTypeValue = Optional(fields, "stopType");
            var passengersValue = Optional(fields, "passengers");
            var dropPointsValue = Optional(fields, "dropPoints");
            var cameraValue = Optional(fields, "stopCamera");
            List<Vector3>? dropPoints = null;
            LevelStopCamera? camera = null;
            if (kind == LevelTaskKind.BusStop)
            {
                // The camera and the drop points are measured from the stop, so the place must
                // have been read before either.
                if (cameraValue is { } c) camera = StopCamera(c, $"{path}.stopCamera", place);
                stopType = Choice(Required(fields, path, "stopType"), $"{path}.stopType",
                    [("pickUp", LevelStopType.PickUp), ("destination", LevelStopType.Destination)]);
                if (stopType == LevelStopType.PickUp)
                {
                    // A pick-up that gives no number gets 3 passengers. CheckDropPoints adds up
                    // this value, so the default also affects how many drop points a later stop
                    // needs.
                    passengers = passengersValue is { } p ? WholeNumber(p, $"{path}.passengers", 1, 10, "must be a whole number from 1 to 10") : 3;
                }
                else if (passengersValue is not null)
                {
                    Fail($"{path}.passengers", "is only for pick-up stops (riding passengers get off at a destination)");
                }

                if (dropPointsValue is { } d)
                {
                    if (stopType == LevelStopType.PickUp) Fail($"{path}.dropPoints", "is only for destination stops (people get off there)");
                    // List passes its callback just the element and its path; the lambda adds the
                    // stop that each point is tested against.
                    dropPoints = List(d, $"{path}.dropPoints", 1, MaxDropPoints, $"must be a list of 1 to {MaxDropPoints} points [x, y, z]", (v, at) => DropPoint(v, at, place));
                }
            }
            else
            {
                if (stopTypeValue is not null) Fail($"{path}.stopType", "is only for bus stops");
                if (passengersValue is not null) Fail($"{path}.passengers", "is only for bus stops");
                if (dropPointsValue is not null) Fail($"{path}.dropPoints", "is only for bus stops");
                if (cameraValue is not null) Fail($"{path}.stopCamera", "is only for bus stops");
            }

            // Drop points and camera stay null when not given, and for tasks that are not bus
            // stops.
            return Staged(new LevelTask(kind, description, place, stopType, passengers) { DropPoints = dropPoints, StopCamera = camera }, fields, path);
        }

        // A drop point is where a rider walks to from the door: on the stop's own pavement, which people can walk.
        private Vector3 DropPoint(JsonElement value, string path, LevelPlace stop)
        {
            // Point has already checked the shape and the town limits, so what remains is the
            // position relative to the stop.
            var point = Point(value, path);
            if (!StopLayout.OnPavement(stop, point))
            {
                // The offsets in the stop's own frame are worked out just for the message, so the
                // author of a level sees how far off the point is in the same terms as the limits.
                var (across, along) = StopLayout.Local(stop, point);
                Fail(path, $"must lie on the pavement beside the stop: {Length(StopLayout.PavementFrom)} to {Length(StopLayout.PavementTo)} m to its right and " +
                    $"{Length(StopLayout.PavementBehind)} m behind to {Length(StopLayout.PavementAhead)} m ahead of it, got {Length(across)} m right and {Length(along)} m ahead");
            }

            return point;
        }

        /// <summary>
        /// Checks two distances: how far the camera stands from the stop, and how far it is from
        /// what it looks at.
        /// </summary>
        private LevelStopCamera StopCamera(JsonElement value, string path, LevelPlace stop)
        {
            if (value.ValueKind != JsonValueKind.Object) Fail(path, $"must be {{ \"at\": [x, y, z], \"lookAt\": [x, y, z] }}, got {Describe(value)}");
            var fields = Fields(value, path, StopCameraFields, checkUnknown: true);
            var at = Point(Required(fields, path, "at"), $"{path}.at");
            var lookAt = Point(Required(fields, path, "lookAt"), $"{path}.lookAt");
            // Measured flat in x and z, so the camera's height does not count: 3 m along x and 4 m
            // along z give a reach of 5 m.
            var reach = new Vector2(at.X - stop.Position.X, at.Z - stop.Position.Z).Length();
            if (reach > StopLayout.CameraReach) Fail($"{path}.at", $"must stand within {Length(StopLayout.CameraReach)} m of the stop, got {Length(reach)} m");
            // This distance includes height. If the two points coincided there would be no
            // direction to look in.
            if (Vector3.Distance(at, lookAt) < 0.5f) Fail($"{path}.lookAt", "must lie at least 0.5 m from the camera");
            return new LevelStopCamera(at, lookAt);
        }

        // Everyone on board at a destination needs a drop point of their own.
        private void CheckDropPoints(List<LevelTask> tasks)
        {
            // Running count of people on board. Pick-ups of 3 and 4 make 7, so a destination
            // listing 5 drop points fails and is told to give at least 7.
            var riding = 0;
            for (var i = 0; i < tasks.Count; i++)
            {
                var task = tasks[i];
                if (task.Kind != LevelTaskKind.BusStop) continue;
                if (task.StopType == LevelStopType.PickUp)
                {
                    riding += task.Passengers;
                    continue;
                }

                // A destination without drop points passes, and so does one with more points than
                // riders.
                if (task.DropPoints is { } points && points.Count < riding)
                {
                    Fail($"tasks[{i}].dropPoints", $"gives {points.Count} drop points for the {riding} people on board; give at least {riding}");
                }

                // A destination empties the bus, with or without drop points, so the count for the
                // next one starts again.
                riding = 0;
            }
        }


        // What only parking bays and sights have: a bay's celebration and way in, a sight's view.
        private LevelTask Staged(LevelTask task, Dictionary<string, JsonElement> fields, string path)
        {
            // Each row ties a field to the one task type that may have it. A new field of this
            // sort needs a row here and an entry in TaskFields, or it is either ignored on the
            // wrong task or refused everywhere.
            foreach (var (field, kind, what) in new[]
            {
                ("celebration", LevelTaskKind.ParkingBay, "parking bays"), ("manoeuvre", LevelTaskKind.ParkingBay, "parking bays"),
                ("viewTime", LevelTaskKind.SiteView, "sights"), ("camera", LevelTaskKind.SiteView, "sights"), ("lookAt", LevelTaskKind.SiteView, "sights"),
            })
            {
                if (task.Kind != kind && Optional(fields, field) is not null) Fail($"{path}.{field}", $"is only for {what}");
            }

            if (task.Kind == LevelTaskKind.ParkingBay)
            {
                // Six seconds when left out; a value below 1 is refused, so the file cannot switch
                // the celebration off with 0.
                var celebration = Optional(fields, "celebration") is { } c
                    ? Number(c, $"{path}.celebration", 1, MaxCelebrationSeconds, $"must be a number of seconds from 1 to {MaxCelebrationSeconds}")
                    : 6f;
                var legs = Optional(fields, "manoeuvre") is { } m
                    ? List(m, $"{path}.manoeuvre", 1, MaxManoeuvreLegs, $"must be a list of 1 to {MaxManoeuvreLegs} legs {{ \"forward\": [[x, z], ...] }} or {{ \"reverse\": ... }}", Leg)
                    : [];
                return task with { CelebrationTime = celebration, Manoeuvre = legs };
            }

            if (task.Kind == LevelTaskKind.SiteView)
            {
                // Five seconds when left out; here 0 is accepted.
                var view = Optional(fields, "viewTime") is { } v
                    ? Number(v, $"{path}.viewTime", 0, MaxViewSeconds, $"must be a number of seconds from 0 to {MaxViewSeconds}")
                    : 5f;
                var camera = Optional(fields, "camera") is { } cam
                    ? List(cam, $"{path}.camera", 2, MaxFlyOverPoints, $"must be a list of 2 to {MaxFlyOverPoints} camera points [x, y, z]", Point)
                    : [];
                // The cast gives the conditional a nullable type, so a missing 'lookAt' stays null
                // instead of turning into the origin.
                var lookAt = Optional(fields, "lookAt") is { } l ? Point(l, $"{path}.lookAt") : (Vector3?)null;
                return task with { ViewTime = view, ViewCamera = camera, ViewLookAt = lookAt };
            }

            // The remaining task types have no staged fields, and any that were given have been
            // refused above.
            return task;
        }

        /// <summary>
        /// Reads one leg of a manoeuvre; the key used decides the direction and its value lists the
        /// points.
        /// </summary>
        private ManoeuvreLeg Leg(JsonElement value, string path)
        {
            const string shape = "must be a leg { \"forward\": [[x, z], ...] } or { \"reverse\": [[x, z], ...] }";
            if (value.ValueKind != JsonValueKind.Object) Fail(path, $"{shape}, got {Describe(value)}");
            var fields = Fields(value, path, LegFields, checkUnknown: true);
            // Fields has already refused other keys, so a count of 1 means exactly one of the two.
            // An empty object and one with both keys fail here.
            if (fields.Count != 1) Fail(path, $"{shape}: give exactly one of 'forward' and 'reverse'");
            var reverse = fields.ContainsKey("reverse");
            var name = reverse ? "reverse" : "forward";
            // Indexed directly and not through Optional, so a null list reaches List and is
            // refused there as no array.
            var points = List(fields[name], $"{path}.{name}", 2, MaxLegPoints, $"must be a list of 2 to {MaxLegPoints} ground points [x, z]", GroundPoint);
            return new ManoeuvreLeg(reverse, points);
        }

        /// <summary>
        /// The two-number counterpart of Point, for legs that are given on the ground.
        /// </summary>
        private Vector3 GroundPoint(JsonElement value, string path)
        {
            const string message = "must be a ground point [x, z] of two numbers";
            if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != 2) Fail(path, $"{message}, got {Describe(value)}");
            var items = value.EnumerateArray().ToArray();
            var c = new double[2];
            for (var i = 0; i < 2; i++)
            {
                // The tests run from left to right and the order matters: TryGetDouble throws on a
                // value that is not a number, so the kind comes first.
                if (items[i].ValueKind != JsonValueKind.Number || !items[i].TryGetDouble(out c[i]) || !double.IsFinite(c[i])) Fail(path, $"{message}, got {Describe(value)}");
            }

            var (minX, minZ, maxX, maxZ) = graph.Bounds;
            if (c[0] < minX - BoundsMargin || c[0] > maxX + BoundsMargin) Fail(path, $"{Outside("x", minX, maxX)}, got {Describe(items[0])}");
            // The second number is z, not y, so it is held against the north-south pair of bounds
            // named minZ and maxZ.
            if (c[1] < minZ - BoundsMargin || c[1] > maxZ + BoundsMargin) Fail(path, $"{Outside("z", minZ, maxZ)}, got {Describe(items[1])}");
            // The height is set to 0. The limits were tested on the doubles before this narrowing
            // to float.
            return new Vector3((float)c[0], 0, (float)c[1]);
        }

        /// <summary>
        /// Reads the opening fly-over. At least two camera points are demanded, as a single one
        /// would give no path to fly along.
        /// </summary>
        private LevelStartAnimation Animation(JsonElement value, string path)
        {
            if (value.ValueKind != JsonValueKind.Object) Fail(path, $"must be {{ \"duration\", \"flyOver\" }}, got {Describe(value)}");
            var fields = Fields(value, path, AnimationFields, checkUnknown: true);
            var duration = WholeNumber(Required(fields, path, "duration"), $"{path}.duration", 1, MaxAnimationSeconds,
                $"must be a whole number of seconds from 1 to {MaxAnimationSeconds}");
            var points = List(Required(fields, path, "flyOver"), $"{path}.flyOver", 2, MaxFlyOverPoints,
                $"must be a list of 2 to {MaxFlyOverPoints} camera points [x, y, z]", Point);
            var lookAt = Optional(fields, "lookAt") is { } l ? Point(l, $"{path}.lookAt") : (Vector3?)null;
            return new LevelStartAnimation(duration, points, lookAt);
        }

        /// <summary>
        /// Also serves for drop points and stop cameras, which apply their own tighter limits to
        /// the result.
        /// </summary>
        private Vector3 Point(JsonElement value, string path)
        {
            const string message = "must be a point [x, y, z] of three numbers";
            // The length is settled before the loop, which is what keeps the index into the array
            // of three within range.
            if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != 3) Fail(path, $"{message}, got {Describe(value)}");
            var c = new double[3];
            var i = 0;
            foreach (var item in value.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Number || !item.TryGetDouble(out c[i]) || !double.IsFinite(c[i])) Fail(path, $"{message}, got {Describe(value)}");
                i++;
            }

            // A camera may stand anywhere a place may.
            var (minX, minZ, maxX, maxZ) = graph.Bounds;
            // Copied so that a failure can quote just the coordinate that is out of range instead
            // of the whole point.
            var items = value.EnumerateArray().ToArray();
            if (c[0] < minX - BoundsMargin || c[0] > maxX + BoundsMargin) Fail(path, $"{Outside("x", minX, maxX)}, got {Describe(items[0])}");
            if (c[1] < MinHeight || c[1] > MaxHeight) Fail(path, $"{HeightRange}, got {Describe(items[1])}");
            if (c[2] < minZ - BoundsMargin || c[2] > maxZ + BoundsMargin) Fail(path, $"{Outside("z", minZ, maxZ)}, got {Describe(items[2])}");
            return new Vector3((float)c[0], (float)c[1], (float)c[2]);
        }

        /// <summary>
        /// A missing field, a null and an empty list all give an empty list, so callers can use the
        /// count without a null test.
        /// </summary>
        private List<LevelPlace> Places(Dictionary<string, JsonElement> fields, string field, int max) =>
            Optional(fields, field) is { } list ? List(list, field, 0, max, $"must be a list of at most {max} places", Place) : [];

        // A traffic light is a place with an optional phase: the seconds into its cycle at which it starts.
        private LevelSignal Signal(JsonElement value, string path)
        {
            var place = Place(value, path, SignalFields);
            // Place has already refused unknown and repeated keys using the same list, so this
            // second pass only has to fetch the phase.
            var fields = Fields(value, path, SignalFields, checkUnknown: false);
            var phase = 0f;
            if (Optional(fields, "phase") is { } p)
            {
                var message = $"must be a number of seconds into the light's {Metres(SignalCycle)}-second cycle, from 0 to below {Metres(SignalCycle)}";
                phase = Number(p, $"{path}.phase", 0, SignalCycle, message);
                // Number includes its upper limit, while a phase must stay below the full cycle,
                // so equality needs a test of its own.
                if (phase >= SignalCycle) Fail($"{path}.phase", $"{message}, got {Describe(p)}");
            }

            // A light placed by coordinates has no road to take a side, a stop line or a lane
            // count from, so it is kept as placed.
            if (place.Road is not { } road) return new LevelSignal(place, phase);
            if (road.Side == RoadSide.Centre) Fail($"{path}.side", "must be \"right\" or \"left\": a traffic light watches the lanes of one side, got \"centre\"");
            // A light near a junction stands at the stop line the town paints there.
            if (TownGeometry.JunctionStopLine(graph, road, SignalSnapReach) is { } line)
            {
                var point = graph.PointAt(line);
                // Position, heading and road reference are replaced together so that they agree
                // with each other. PaintsLine is false because the town already paints this line.
                return new LevelSignal(new LevelPlace(point.Position, point.Heading, line), phase, graph.Roads[road.Edge].LanesPerDirection, PaintsLine: false);
            }

            // No junction line within reach: the light stays where the file put it, still with the
            // lane count of its road.
            return new LevelSignal(place, phase, graph.Roads[road.Edge].LanesPerDirection);
        }

        /// <summary>
        /// This two-parameter form matches the callback List expects, so it can be passed by name.
        /// </summary>
        private LevelPlace Place(JsonElement value, string path) => Place(value, path, PlaceFields);

        /// <summary>
        /// Accepts one of two forms. A place by road takes its position and heading from the graph;
        /// a place by coordinates takes them from the file.
        /// </summary>
        private LevelPlace Place(JsonElement value, string path, string[] known)
        {
            const string shape = "must be a place: { \"edge\", \"percent\", \"side\" } or { \"x\", \"z\" }";
            if (value.ValueKind != JsonValueKind.Object) Fail(path, $"{shape}, got {Describe(value)}");
            var fields = Fields(value, path, known, checkUnknown: true);
            // Presence is tested by key, so "edge": null still selects the road form and is then
            // refused as no number. In the same way 'y' alone selects coordinates and leads to 'x'
            // being reported missing.
            var byRoad = fields.ContainsKey("edge");
            var byCoordinates = fields.ContainsKey("x") || fields.ContainsKey("z") || fields.ContainsKey("y");
            if (byRoad && byCoordinates) Fail(path, "gives both 'edge' and coordinates; use either 'edge' with 'percent' and 'side', or 'x' and 'z'");
            if (!byRoad && !byCoordinates) Fail(path, "must give 'edge' and 'percent', or 'x' and 'z'");

            if (byRoad)
            {
                if (fields.ContainsKey("heading")) Fail($"{path}.heading", "comes from the road for a place given by 'edge'; leave it out");
                // Roads are numbered from zero, so a town with 12 roads accepts 0 to 11.
                var last = graph.Roads.Count - 1;
                var edge = WholeNumber(fields["edge"], $"{path}.edge", 0, last, $"names no road: the town has roads 0 to {last}");
                var percent = Number(Required(fields, path, "percent"), $"{path}.percent", 0, 100, "must be a number from 0 to 100");
                var side = Optional(fields, "side") is { } s
                    ? Choice(s, $"{path}.side", [("right", RoadSide.Right), ("left", RoadSide.Left), ("centre", RoadSide.Centre)])
                    : RoadSide.Right;
                var reference = new RoadRef(edge, percent, side);
                var point = graph.PointAt(reference);
                // The reference is kept beside the computed position; Signal later uses it to find
                // the side and the junction.
                return new LevelPlace(point.Position, point.Heading, reference);
            }

            var (minX, minZ, maxX, maxZ) = graph.Bounds;
            var x = Number(Required(fields, path, "x"), $"{path}.x", minX - BoundsMargin, maxX + BoundsMargin, Outside("x", minX, maxX));
            var z = Number(Required(fields, path, "z"), $"{path}.z", minZ - BoundsMargin, maxZ + BoundsMargin, Outside("z", minZ, maxZ));
            var y = Optional(fields, "y") is { } yValue ? Number(yValue, $"{path}.y", MinHeight, MaxHeight, HeightRange) : 0f;
            var heading = Optional(fields, "heading") is { } h ? Number(h, $"{path}.heading", 0, 360, "must be a compass heading in degrees from 0 to 360") : 0f;
            // The remainder turns 360 into 0, so stored headings lie from 0 to below 360. The null
            // marks a place that belongs to no road.
            return new LevelPlace(new Vector3(x, y, z), heading % 360f, null);
        }

        /// <summary>
        /// Checks the length, then reads the elements in order through the callback, which throws
        /// on the first bad one. The message is supplied by the caller because just the caller
        /// knows what the list holds.
        /// </summary>
        private List<T> List<T>(JsonElement value, string path, int min, int max, string message, Func<JsonElement, string, T> item)
        {
            // The kind must be tested before GetArrayLength, which throws
            // InvalidOperationException on anything but an array.
            if (value.ValueKind != JsonValueKind.Array) Fail(path, $"{message}, got {Describe(value)}");
            var count = value.GetArrayLength();
            if (count < min || count > max) Fail(path, $"{message}, got {Describe(value)}");
            var result = new List<T>();
            var i = 0;
            // Each element gets a path with its zero-based index, and nested readers extend it, as
            // in tasks[2].at.
            foreach (var element in value.EnumerateArray()) result.Add(item(element, $"{path}[{i++}]"));
            return result;
        }

        /// <summary>
        /// Fixes the maximum length so that the method has the shape List expects of a callback.
        /// </summary>
        private string ScreenText(JsonElement value, string path) => Text(value, path, MaxTextLength);

        private string Text(JsonElement value, string path, int maxLength)
        {
            var message = $"must be a non-empty text of at most {maxLength} characters";
            if (value.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(value.GetString())) Fail(path, $"{message}, got {Describe(value)}");
            // Trimmed before it is measured and returned, so surrounding spaces neither count
            // towards the limit nor reach the level. The length is in UTF-16 units, so one emoji
            // can count as two or more.
            var text = value.GetString()!.Trim();
            if (text.Length > maxLength) Fail(path, $"{message}, got {text.Length} characters");
            return text;
        }

        private bool Flag(JsonElement value, string path)
        {
            // Takes real JSON booleans only; the text "true" and the number 1 are refused.
            if (value.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) Fail(path, $"must be true or false, got {Describe(value)}");
            return value.GetBoolean();
        }

        private int WholeNumber(JsonElement value, string path, int min, int max, string message)
        {
            var n = 0;
            // TryGetInt32 is false for a fraction such as 2.5 and for values beyond an int, so
            // both get the caller's range message. Both limits are included.
            if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out n) || n < min || n > max) Fail(path, $"{message}, got {Describe(value)}");
            return n;
        }

        private float Number(JsonElement value, string path, float min, float max, string message)
        {
            var d = 0.0;
            // An exponent too large for a double can come out as infinity, which the finite test
            // refuses. Both limits are included, so a caller with an open end has to add its own
            // check.
            if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out d) || !double.IsFinite(d) || d < min || d > max) Fail(path, $"{message}, got {Describe(value)}");
            return (float)d;
        }

        private T Choice<T>(JsonElement value, string path, (string Name, T Value)[] choices)
        {
            // A value that is not a string becomes null, matches no name and falls through to the
            // error, so it needs no separate message.
            var text = value.ValueKind == JsonValueKind.String ? value.GetString() : null;
            foreach (var (name, result) in choices)
            {
                if (string.Equals(name, text, StringComparison.OrdinalIgnoreCase)) return result;
            }

            var names = choices.Select(c => $"\"{c.Name}\"").ToList();
            // Two names read as "a or b", more as "one of a, b, c".
            var list = names.Count == 2 ? $"{names[0]} or {names[1]}" : $"one of {string.Join(", ", names)}";
            Fail(path, $"must be {list}, got {Describe(value)}");
            // Not reached, since Fail throws, but the compiler demands a return: the attribute on
            // Fail informs null analysis, not reachability.
            return default!;
        }

        /// <summary>
        /// Tests just for the key. A field given as null gets through and is then refused by the
        /// typed reader with "got null".
        /// </summary>
        private JsonElement Required(Dictionary<string, JsonElement> fields, string path, string field)
        {
            if (!fields.TryGetValue(field, out var value)) Fail(path.Length == 0 ? field : $"{path}.{field}", "is missing");
            return value;
        }

        /// <summary>
        /// A null counts as absent, so a file can blank an optional field without removing it.
        /// </summary>
        private static JsonElement? Optional(Dictionary<string, JsonElement> fields, string field) =>
            fields.TryGetValue(field, out var value) && value.ValueKind != JsonValueKind.Null ? value : null;

        /// <summary>
        /// Gathers an object's properties by name. Callers make sure the value is an object first,
        /// as EnumerateObject throws on other kinds. With checkUnknown false, unknown keys are kept
        /// and repeats ignored.
        /// </summary>
        private Dictionary<string, JsonElement> Fields(JsonElement obj, string path, string[] known, bool checkUnknown)
        {
            var fields = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
            foreach (var property in obj.EnumerateObject())
            {
                var full = path.Length == 0 ? property.Name : $"{path}.{property.Name}";
                if (checkUnknown && !known.Contains(property.Name, StringComparer.Ordinal))
                {
                    // A key that differs just in case gets a suggestion: "timelimit" is answered
                    // with "did you mean 'timeLimit'?". Other unknown keys get the list of known
                    // ones.
                    var close = known.FirstOrDefault(k => string.Equals(k, property.Name, StringComparison.OrdinalIgnoreCase));
                    var hint = close is not null ? $" (did you mean '{close}'?)" : $"; known fields are {string.Join(", ", known)}";
                    Fail(full, $"is not a field here{hint}");
                }

                // TryAdd stands first so that it runs in both modes; after the && it would leave
                // the dictionary empty when checkUnknown is false. The first of two equal keys is
                // kept.
                if (!fields.TryAdd(property.Name, property.Value) && checkUnknown) Fail(full, "appears more than once");
            }

            return fields;
        }

        /// <summary>
        /// Because of the attribute, null analysis treats a value as checked after an "if (...)
        /// Fail(...)" line. The field path goes into the exception as well as the message.
        /// </summary>
        [System.Diagnostics.CodeAnalysis.DoesNotReturn]
        private void Fail(string field, string message) =>
            throw new LevelFormatException($"{Where(fileName, levelName)}: field '{field}' {message}", fileName, levelName, field);

        /// <summary>
        /// Rounds to a whole number, also for the light's cycle in seconds. The invariant culture
        /// keeps messages the same under any regional setting.
        /// </summary>
        private static string Metres(float value) => value.ToString("0", CultureInfo.InvariantCulture);

        /// <summary>
        /// Up to two decimals without trailing zeros: 2 prints as "2" and 1.25 as "1.25".
        /// </summary>
        private static string Length(float value) => value.ToString("0.##", CultureInfo.InvariantCulture);

        /// <summary>
        /// Takes the bare bounds and widens them itself, so callers must not add the margin
        /// beforehand.
        /// </summary>
        private static string Outside(string axis, float min, float max) =>
            $"lies outside the town: {axis} must be from {Metres(min - BoundsMargin)} to {Metres(max + BoundsMargin)}";

        private static string HeightRange => $"must be a height in metres from {Metres(MinHeight)} to {Metres(MaxHeight)}";

        /// <summary>
        /// Quotes the offending value as it is written in the file, strings with their quotation
        /// marks. A list over 40 characters is given by its number of elements instead.
        /// </summary>
        private static string Describe(JsonElement value)
        {
            var text = value.ValueKind switch
            {
                JsonValueKind.Object => "an object",
                JsonValueKind.Array => value.GetRawText().Length <= 40 ? value.GetRawText() : $"a list of {value.GetArrayLength()}",
                _ => value.GetRawText(),
            };
            // The first 57 characters and three dots make 60, so long text cannot swamp the
            // message.
            return text.Length > 60 ? text[..57] + "..." : text;
        }
    }
}
