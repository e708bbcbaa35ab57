/*
 * Checks the LevelTaskKinds table against the enum, the shipped levels and the level loader, so
 * that a new task kind cannot be added by halves. The first tests walk the rows for completeness
 * and for clashing names, and another looks for each kind in the shipped levels. The last one
 * takes its cases from OwnFields, which reads the same table, so a field added to a row is tested
 * without a change here.
 */
using System.Text.Json.Nodes;
using Busway.Game.Content;

namespace Busway.Game.Tests.Content;

/// <summary>The task-kind table is whole: every kind has a complete row, its own field names, and a shipped level that plays it.</summary>
public sealed class LevelTaskKindsTests
{
    private static readonly LevelLoader Loader = new(Town.Build());

    [Fact]
    public void Every_task_kind_has_a_row_with_a_file_name_its_fields_reader_a_builder_a_marker_and_an_autopilot_handler()
    {
        // Faults are gathered and asserted once at the end, so a single run names every gap in the
        // table and not just the first.
        var faults = new List<string>();
        foreach (var kind in Enum.GetValues<LevelTaskKind>())
        {
            var rows = LevelTaskKinds.All.Where(r => r.Kind == kind).ToList();
            if (rows.Count != 1)
            {
                faults.Add($"{kind} has {rows.Count} rows in LevelTaskKinds, not one");
                // With no row, or several, there is no single row to judge, so the checks below
                // are skipped for this kind.
                continue;
            }

            var row = rows[0];
            if (string.IsNullOrWhiteSpace(row.FileName)) faults.Add($"{kind} has no file name");
            // Fields and reader go together: a row has both or neither. The name used in messages
            // is required only when there are fields, since those messages are about them.
            if (row.Fields.Count > 0 && row.Read is null) faults.Add($"{kind} has fields ({string.Join(", ", row.Fields)}) but no reader");
            if (row.Read is not null && row.Fields.Count == 0) faults.Add($"{kind} has a reader but no fields for it to read");
            if (row.Fields.Count > 0 && string.IsNullOrWhiteSpace(row.Called)) faults.Add($"{kind} has fields but no name for messages about them");
            if (row.Build is null) faults.Add($"{kind} has no builder");
            if (row.Marker is null) faults.Add($"{kind} has no marker");
            if (row.Pilot is null) faults.Add($"{kind} has no autopilot handler");
        }

        Assert.True(faults.Count == 0, "Incomplete task kinds: " + string.Join("; ", faults));
    }

    [Fact]
    public void File_names_and_fields_name_one_thing_each()
    {
        // Names are compared without regard to case, and a missing name counts as empty, so two
        // rows without a name are reported as a clash too.
        var names = LevelTaskKinds.All.Select(r => r.FileName ?? "").GroupBy(n => n, StringComparer.OrdinalIgnoreCase).Where(g => g.Count() > 1).Select(g => g.Key);
        // These belong to every task, so a kind that claimed one as its own would make it unclear
        // whose field it is.
        var common = new[] { "type", "description", "at" };
        var clashes = LevelTaskKinds.All.SelectMany(r => r.Fields.Intersect(common).Select(f => $"{r.Kind}.{f}"));

        Assert.True(!names.Any(), "File names used by more than one task kind: " + string.Join(", ", names));
        Assert.True(!clashes.Any(), "Task fields that every task has already: " + string.Join(", ", clashes));
    }

    [Fact]
    public void Every_task_kind_is_played_by_a_shipped_level()
    {
        var levels = Loader.LoadFolder(LevelLoader.DefaultFolder).Levels;
        var unplayed = Enum.GetValues<LevelTaskKind>().Where(kind => !levels.Any(l => l.Tasks.Any(t => t.Kind == kind)));

        Assert.True(!unplayed.Any(), "Task kinds no shipped level holds: " + string.Join(", ", unplayed));
    }

    /// <summary>
    /// Pairs each field with the first named kind that does not list it. A field listed by all the
    /// named kinds would leave no such partner, and First would throw while the cases are being
    /// built.
    /// </summary>
    public static TheoryData<string, string, string> OwnFields()
    {
        var data = new TheoryData<string, string, string>();
        foreach (var row in LevelTaskKinds.All)
        {
            foreach (var field in row.Fields)
            {
                var other = LevelTaskKinds.All.First(r => r.FileName is not null && !r.Fields.Contains(field));
                data.Add(other.FileName!, field, row.Called!);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(OwnFields))]
    public void A_field_of_one_kind_on_another_is_refused_naming_the_kind_it_is_for(string type, string field, string called)
    {
        var level = JsonNode.Parse("""
            { "name": "Harbour Run", "mode": "Career", "level": 2, "start": { "edge": 2, "percent": 20 }, "fuel": 50,
              "tasks": [ { "description": "Go", "at": { "edge": 3, "percent": 50 } } ] }
            """)!.AsObject();
        var task = level["tasks"]![0]!.AsObject();
        task["type"] = type;
        // The value hardly matters: the field must be refused for being there at all, with exactly
        // the message below, whatever type its own kind would read.
        task[field] = 1;

        var error = Assert.Throws<LevelFormatException>(() => Loader.Parse("career-02.json", level.ToJsonString()));

        Assert.Equal($"career-02.json, level 'Harbour Run': field 'tasks[0].{field}' is only for {called}", error.Message);
    }
}
