/*
 * Starts the game as a separate process and checks what a caller gets back: exit code, output
 * lines, JSON result and stored preferences. A test runs it through GameProcess, reads the result
 * with Json and, where saving matters, compares it with the store in its data folder. The codes
 * expected are 0 for help and for a completed or still running level, 1 for a failed level, 2 for
 * a bad command line and 5 when the result was not saved. Runs share progress only when given the
 * same --data-dir.
 */
using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace Busway.Desktop.Tests;

/// <summary>Headless --play and --autoplay runs of the game as a process: the JSON line, the exit code, the files left behind.</summary>
public sealed class AutoplayCommandTests : IDisposable
{
    /// <summary>
    /// Order counts: Json compares this as a sequence, so adding, renaming or moving a field in the
    /// game's output fails the tests that read a result.
    /// </summary>
    private static readonly string[] Fields = ["scene", "mode", "level", "bus", "outcome", "reason", "coins", "stars", "seconds", "saved"];
    /// <summary>
    /// xUnit builds a new instance for each test case, so each gets its own folder; several runs
    /// inside one test share it.
    /// </summary>
    private readonly TempFolder data = new();

    public void Dispose() => data.Dispose();

    [Fact]
    public void A_started_level_left_standing_fails_by_time_prints_its_json_and_exits_1_with_its_start_event_stored()
    {
        // The start buttons are pressed but nobody drives. The 900 second limit lies far beyond
        // the failure expected at 205 to 230 seconds, so the level's own time ends the run.
        var (code, game) = GameProcess.Run(["--data-dir", data.Root, "--play", "career:1", "--headless", "--auto-start", "--run-seconds", "900"]);

        using (game)
        {
            // Asserted as a condition rather than with Assert.Equal so that a failure shows the
            // game's transcript.
            Assert.True(code == 1, game.Transcript());
            var result = Json(game);
            Assert.Equal(("GamePlay", "Career", 1, 1), (result.GetProperty("scene").GetString(), result.GetProperty("mode").GetString(),
                result.GetProperty("level").GetInt32(), result.GetProperty("bus").GetInt32()));
            Assert.Equal(("Failed", "ByTime"), (result.GetProperty("outcome").GetString(), result.GetProperty("reason").GetString()));
            Assert.Equal((0, 0, true), (result.GetProperty("coins").GetInt32(), result.GetProperty("stars").GetInt32(), result.GetProperty("saved").GetBoolean()));
            Assert.InRange(result.GetProperty("seconds").GetDouble(), 205, 230);
        }

        var events = StoredPreferences.Events(data.Root);
        Assert.Contains("career_lvl_started_1", events);
        Assert.Contains("career_lvl_fail_1", events);
    }

    [Fact]
    public void An_autoplayed_level_reports_the_stored_balance_with_its_reward_and_its_stored_stars()
    {
        var (code, game) = GameProcess.Run(["--data-dir", data.Root, "--autoplay", "career:1:3", "--headless"]);

        using (game)
        {
            Assert.True(code == 0, game.Transcript());
            var result = Json(game);
            // The third part of career:1:3 picks the bus. A completed level has no reason, but the
            // field must still be present, as a JSON null.
            Assert.Equal(("Completed", JsonValueKind.Null, 3), (result.GetProperty("outcome").GetString(), result.GetProperty("reason").ValueKind, result.GetProperty("bus").GetInt32()));
            Assert.True(result.GetProperty("saved").GetBoolean());
            Assert.Equal(StoredPreferences.Int(data.Root, "Coins"), result.GetProperty("coins").GetInt32());
            // Levels count from 1 on the command line but from 0 in the store's key, so level 1 is
            // read from Stars/Career/0.
            Assert.Equal(StoredPreferences.Int(data.Root, "Stars/Career/0"), result.GetProperty("stars").GetInt32());
            Assert.Contains(game.Output, l => l.EndsWith($"Headless run: reward paid; {result.GetProperty("coins").GetInt32()} coins in total.", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void A_level_still_running_at_the_end_of_its_run_seconds_exits_0()
    {
        var (code, game) = GameProcess.Run(["--data-dir", data.Root, "--play", "obstacle:2", "--headless", "--auto-start", "--run-seconds", "20"]);

        using (game)
        {
            Assert.True(code == 0, game.Transcript());
            var result = Json(game);
            Assert.Equal(("Running", JsonValueKind.Null, "Obstacle", 2), (result.GetProperty("outcome").GetString(), result.GetProperty("reason").ValueKind,
                result.GetProperty("mode").GetString(), result.GetProperty("level").GetInt32()));
            // The last argument is a number of decimals, not a tolerance: 20.04 rounds to 20.0 and
            // passes, 20.06 does not.
            Assert.Equal(20, result.GetProperty("seconds").GetDouble(), 1);
        }
    }

    [Fact]
    public void A_run_on_a_save_file_another_program_holds_throughout_reports_the_balance_it_showed_unsaved_and_leaves_the_file_as_it_was()
    {
        // Puts a known balance of 550 in the store, so that a later write by the locked-out run
        // would show.
        var (first, seeded) = GameProcess.Run(["--data-dir", data.Root, "--autoplay", "career:1", "--headless"]);
        seeded.Dispose();
        Assert.Equal(0, first);
        Assert.Equal(550, StoredPreferences.Int(data.Root, "Coins"));

        // Without pooling, disposing the connection really closes the database file instead of
        // keeping it open for reuse.
        using (var other = new SqliteConnection($"Data Source={Path.Combine(data.Root, "prefs.db")};Pooling=False"))
        {
            other.Open();
            using var hold = other.CreateCommand();
            // Takes the exclusive lock at once rather than at a first write, and keeps it until
            // the COMMIT below, so the second run falls wholly inside it.
            hold.CommandText = "BEGIN EXCLUSIVE";
            hold.ExecuteNonQuery();

            var (code, game) = GameProcess.Run(["--data-dir", data.Root, "--autoplay", "career:2", "--headless"]);
            using (game)
            {
                // The level is completed, yet the code is 5: failing to save outweighs the
                // outcome.
                Assert.True(code == 5, game.Transcript());
                var result = Json(game);
                Assert.Equal("Completed", result.GetProperty("outcome").GetString());
                Assert.False(result.GetProperty("saved").GetBoolean());
                // It could read nothing, so it showed only what it earned: 200 picked up and the 450 reward.
                Assert.Equal(650, result.GetProperty("coins").GetInt32());
            }

            // Nothing was written in this transaction, so committing only releases the lock, which
            // the balance check below needs.
            hold.CommandText = "COMMIT";
            hold.ExecuteNonQuery();
        }

        Assert.Equal(550, StoredPreferences.Int(data.Root, "Coins"));
    }

    [Fact]
    public void Without_a_data_folder_nothing_is_saved_and_the_exit_code_is_5()
    {
        var (code, game) = GameProcess.Run(["--autoplay", "career:2", "--headless"]);

        using (game)
        {
            Assert.True(code == 5, game.Transcript());
            var result = Json(game);
            Assert.Equal("Completed", result.GetProperty("outcome").GetString());
            Assert.False(result.GetProperty("saved").GetBoolean());
        }
    }

    [Fact]
    public void A_store_another_program_holds_locked_gives_saved_false_and_exit_5()
    {
        // Uses the folder once before it is locked; this run's exit code is not checked.
        GameProcess.Run(["--data-dir", data.Root, "--headless"]).Process.Dispose();
        using var holder = new SqliteConnection($"Data Source={data.File("prefs.db")};Pooling=False");
        holder.Open();
        // Only the command is disposed here. The transaction belongs to the connection, which
        // holds the lock until the test method ends.
        using (var exclusive = holder.CreateCommand())
        {
            exclusive.CommandText = "BEGIN EXCLUSIVE";
            exclusive.ExecuteNonQuery();
        }

        var (code, game) = GameProcess.Run(["--data-dir", data.Root, "--play", "career:1", "--headless", "--run-seconds", "2"]);

        using (game)
        {
            Assert.True(code == 5, game.Transcript());
            Assert.False(Json(game).GetProperty("saved").GetBoolean());
        }
    }

    [Theory]
    [InlineData("--play 5:1", "--play: the mode must be a name such as career (career:1), got '5:1'")]
    [InlineData("--headless --play career:1:4", "--play: there is no bus 4; the buses are 1 to 3 (City Bus, Coach, School Bus).")]
    [InlineData("--headless --autoplay racing:9", "--autoplay: there is no Racing level 9; Racing has levels 1, 2, 3, 4.")]
    [InlineData("--headless --autoplay career:1 --auto-start", "--auto-start presses a level's start buttons; it needs --play MODE:LEVEL and --headless.")]
    [InlineData("--play career:1 --autoplay career:1", "--play and --autoplay both choose the level to start in; give one of them.")]
    public void A_bad_command_line_gets_one_line_on_stderr_nothing_else_and_exit_2(string line, string message)
    {
        // Splits at each space, so no argument in the cases above may contain one.
        var (code, game) = GameProcess.Run(line.Split(' '));

        using (game)
        {
            Assert.True(code == 2, game.Transcript());
            Assert.Equal([message], game.Errors);
            Assert.Empty(game.Output);
        }
    }

    [Fact]
    public void A_huge_bad_value_is_echoed_cut_short()
    {
        var (code, game) = GameProcess.Run(["--headless", "--play", "career:" + new string('7', 100_000)]);

        using (game)
        {
            Assert.Equal(2, code);
            var message = Assert.Single(game.Errors);
            // The echo keeps 59 characters, the 7 of "career:" and 52 digits, and the ellipsis
            // makes 60.
            Assert.Equal($"--play: the level must be a whole number from 1, got 'career:{new string('7', 52)}…'", message);
        }
    }

    [Fact]
    public void Help_prints_the_usage_to_stdout_and_exits_0()
    {
        var (code, game) = GameProcess.Run(["--help"]);

        using (game)
        {
            Assert.Equal(0, code);
            // Usage may have either kind of line ending, so the carriage returns are trimmed
            // before comparing line by line.
            Assert.Equal(CommandLine.Usage.Split('\n').Select(l => l.TrimEnd('\r')), game.Output);
            Assert.Empty(game.Errors);
        }
    }

    [UnixFact]
    public void Killed_outright_once_the_result_panel_shows_its_total_the_store_holds_that_total()
    {
        int total;
        using (var reference = new TempFolder())
        {
            // The killed run never gets to report its result, so the same level is first played to
            // the end in another fresh folder to learn the total.
            var (code, game) = GameProcess.Run(["--data-dir", reference.Root, "--autoplay", "career:1", "--headless"]);
            using (game)
            {
                Assert.True(code == 0, game.Transcript());
                total = Json(game).GetProperty("coins").GetInt32();
            }
        }

        using var killed = GameProcess.Start(["--data-dir", data.Root, "--autoplay", "career:1", "--headless", "--pace", "10"]);
        // Killing on this line proves the total is stored before it is shown; a save left until
        // exit would be lost.
        killed.WaitForLine(l => l.EndsWith("Headless run: the result panel shows the coin total.", StringComparison.Ordinal), "the result panel's total");
        killed.KillHard();

        Assert.Equal(total, StoredPreferences.Int(data.Root, "Coins"));
    }

    private static JsonElement Json(GameProcess game)
    {
        using var json = JsonDocument.Parse(game.JsonLine());
        // The clone outlives the JsonDocument, which is disposed on return and would make its own
        // elements unusable.
        var result = json.RootElement.Clone();
        Assert.Equal(Fields, result.EnumerateObject().Select(p => p.Name));
        return result;
    }
}
