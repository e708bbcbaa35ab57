/*
 * Starts the game as a child process, waits for a printed line that marks a moment in its run,
 * sends a signal and then checks the exit code, the output and what was stored on disk. The wait
 * must come before the signal, since it is what ties the signal to that moment. Headless runs
 * report their result as a line of JSON; the windowed ones run on a virtual X display and are
 * judged by their output and the store. Each test case gets its own TempFolder, deleted in Dispose
 * after the test's own process has been disposed of.
 */
using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace Busway.Desktop.Tests;

/// <summary>The game as a process, ended by the signals a desktop, a terminal or a service manager sends.</summary>
public sealed class ShutdownSignalsTests : IDisposable
{
    private readonly TempFolder data = new();

    public void Dispose() => data.Dispose();

    [UnixTheory]
    [InlineData(GameProcess.SigTerm, "SIGTERM")]
    [InlineData(GameProcess.SigInt, "SIGINT")]
    [InlineData(GameProcess.SigHup, "SIGHUP")]
    public void A_signal_mid_level_saves_the_collected_coins_and_exits_cleanly(int signal, string name)
    {
        // Paced, so the level is still on when the signal lands.
        using var game = GameProcess.Start(["--data-dir", data.Root, "--headless", "--autoplay", "career:1", "--pace", "10", "--verbose"]);
        game.WaitForLine(l => l.EndsWith("enter Coin", StringComparison.Ordinal), "a coin collected");

        game.Signal(signal);

        Assert.True(game.WaitForExit() == 0, game.Transcript());
        // Each "enter Coin" line is worth 50, so three lines mean 150. Counting waits until the
        // process has ended, because more coins may be collected between the first one and the
        // signal. The lines are debug output, which is why the run needs --verbose.
        var collected = game.Output.Count(l => l.EndsWith("enter Coin", StringComparison.Ordinal)) * 50;
        using var json = JsonDocument.Parse(game.JsonLine());
        var result = json.RootElement;
        // The level was neither won nor lost when the signal came, so its outcome is still
        // "Running".
        Assert.Equal("Running", result.GetProperty("outcome").GetString());
        Assert.True(result.GetProperty("saved").GetBoolean());
        Assert.Equal(collected, result.GetProperty("coins").GetInt32());
        // The same sum is read back from the database file, so the game's own report of having
        // saved is not taken at its word.
        Assert.Equal(collected, StoredPreferences.Int(data.Root, "Coins"));
        Assert.Contains(game.Output, l => l.EndsWith($"{name} received: saving and closing.", StringComparison.Ordinal));
    }

    [UnixFact]
    public void Started_with_SIGINT_ignored_as_a_scripts_background_job_the_game_still_saves_and_closes_on_it()
    {
        using var game = GameProcess.Start(["--data-dir", data.Root, "--headless", "--autoplay", "career:1", "--pace", "10", "--verbose"], sigIntIgnored: true);
        game.WaitForLine(l => l.EndsWith("enter Coin", StringComparison.Ordinal), "a coin collected");

        game.Signal(GameProcess.SigInt);

        Assert.True(game.WaitForExit() == 0, game.Transcript());
        Assert.Contains(game.Output, l => l.EndsWith("SIGINT received: saving and closing.", StringComparison.Ordinal));
        // One coin was waited for, and others may follow before the signal lands, so 50 is the
        // least that can be stored.
        Assert.True(StoredPreferences.Int(data.Root, "Coins") >= 50);
    }

    // "start" and "host" are moments the game holds at until the signal is in (before the host exists; the host
    // made, nothing opened); any other moment is a line the game prints, the signal sent as it shows.
    [UnixTheory]
    [InlineData("start", GameProcess.SigTerm, "SIGTERM", true, ExitCode.Done)]
    [InlineData("start", GameProcess.SigInt, "SIGINT", true, ExitCode.Done)]
    [InlineData("start", GameProcess.SigTerm, "SIGTERM", false, ExitCode.NotSaved)]
    [InlineData("host", GameProcess.SigInt, "SIGINT", true, ExitCode.Done)]
    [InlineData("host", GameProcess.SigHup, "SIGHUP", true, ExitCode.Done)]
    [InlineData("host", GameProcess.SigTerm, "SIGTERM", false, ExitCode.NotSaved)]
    [InlineData("Data folder: ", GameProcess.SigTerm, "SIGTERM", true, ExitCode.Done)]
    [InlineData("RemoteConfigInIt", GameProcess.SigInt, "SIGINT", true, ExitCode.Done)]
    public void A_signal_during_set_up_ends_the_run_with_the_exit_code_a_signal_mid_level_gives(string moment, int signal, string name, bool dataDir, int exitCode)
    {
        // Decides two things together: whether the game is told to hold, and whether the wait
        // below looks for the exact holding line or for any line that contains the moment's text.
        var held = moment is "start" or "host";
        // The rows without a data folder expect NotSaved, so there the JSON must say saved is
        // false although the signal is still announced.
        string[] folder = dataDir ? ["--data-dir", data.Root] : [];
        using var game = GameProcess.Start(
            [.. folder, "--headless", "--autoplay", "career:1", "--pace", "10", "--verbose"],
            new Dictionary<string, string?> { [ShutdownSignals.HoldVariable] = held ? moment : null });
        game.WaitForLine(l => held ? l == $"Holding at {moment} until a signal comes." : l.Contains(moment, StringComparison.Ordinal), moment);

        game.Signal(signal);

        Assert.True(game.WaitForExit() == exitCode, game.Transcript());
        using var json = JsonDocument.Parse(game.JsonLine());
        Assert.Equal("Running", json.RootElement.GetProperty("outcome").GetString());
        Assert.Equal(exitCode == ExitCode.Done, json.RootElement.GetProperty("saved").GetBoolean());
        Assert.Contains(game.Output, l => l.EndsWith($"{name} received: saving and closing.", StringComparison.Ordinal));
        // Closing on a signal is a normal exit: the log file has every line standard output had (its info and, when
        // verbose, debug lines), the last one included.
        if (!dataDir) return;
        // The log is looked for under data.Root, which the game knows of only when it was given
        // --data-dir; the other rows have returned by now.
        var logged = File.ReadAllLines(data.File(Path.Combine("logs", "busway.log")));
        // The level's name starts at the thirteenth character of a log line. The length is tested
        // first because AsSpan(12) throws on a shorter line. Comparing whole sequences also
        // catches lines that are lost or out of order, not just a missing last one.
        Assert.Equal(game.Output.Where(l => l.StartsWith('[')), logged.Where(l => l.Length > 12 && (l.AsSpan(12).StartsWith("INFO", StringComparison.Ordinal) || l.AsSpan(12).StartsWith("DEBUG", StringComparison.Ordinal))));
    }

    /// <summary>
    /// Covers both ends of a run: held before the host exists, and in the middle of the level with
    /// a coin collected.
    /// </summary>
    [UnixTheory]
    [InlineData("start")]
    [InlineData("enter Coin")]
    public void Started_with_SIGINT_ignored_the_game_keeps_its_name_and_saves_and_closes_on_SIGINT(string moment)
    {
        var held = moment == "start";
        using var game = GameProcess.Start(
            ["--data-dir", data.Root, "--headless", "--autoplay", "career:1", "--pace", "10", "--verbose"],
            new Dictionary<string, string?> { [ShutdownSignals.HoldVariable] = held ? "start" : null },
            sigIntIgnored: true, appHost: true);
        game.WaitForLine(l => held ? l == "Holding at start until a signal comes." : l.EndsWith(moment, StringComparison.Ordinal), moment);

        // What pgrep -x and system monitors match on.
        Assert.Equal("Busway", File.ReadAllText($"/proc/{game.Id}/comm").TrimEnd('\n'));
        game.Signal(GameProcess.SigInt);

        Assert.True(game.WaitForExit() == ExitCode.Done, game.Transcript());
        Assert.Contains(game.Output, l => l.EndsWith("SIGINT received: saving and closing.", StringComparison.Ordinal));
    }

    [XvfbFact]
    public void A_signal_before_the_window_opens_ends_the_run_as_closing_the_window_does()
    {
        // Declared before the game so that it is disposed after it: the display has to outlive the
        // process that draws on it.
        using var display = new VirtualDisplay();
        using var game = GameProcess.Start(
            ["--data-dir", data.Root, "--width", "640", "--height", "360", "--no-msaa", "--fps", "30"],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["WAYLAND_DISPLAY"] = null, [ShutdownSignals.HoldVariable] = "host" });
        game.WaitForLine(l => l == "Holding at host until a signal comes.", "the hold before the run");

        game.Signal(GameProcess.SigTerm);

        Assert.True(game.WaitForExit() == ExitCode.Done, game.Transcript());
        Assert.Contains(game.Output, l => l.EndsWith("SIGTERM received: saving and closing.", StringComparison.Ordinal));
        // The run was stopped before its window opened, so no particular value is expected in the
        // store, only that the file exists.
        Assert.True(File.Exists(data.File("prefs.db")));
    }

    [XvfbFact]
    public void SIGTERM_closes_the_window_as_its_close_button_does_and_the_store_is_saved()
    {
        using var display = new VirtualDisplay();
        using var game = GameProcess.Start(
            ["--data-dir", data.Root, "--width", "640", "--height", "360", "--no-msaa", "--fps", "30", "--verbose"],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["WAYLAND_DISPLAY"] = null });
        // Analytics marks its messaging set up in the store once it is ready; only a save makes that durable.
        game.WaitForLine(l => l.EndsWith("Firebase Initialized", StringComparison.Ordinal), "analytics ready in the menu");

        game.Signal(GameProcess.SigTerm);

        Assert.True(game.WaitForExit() == 0, game.Transcript());
        Assert.Contains(game.Output, l => l.EndsWith("SIGTERM received: saving and closing.", StringComparison.Ordinal));
        // Found only if closing on the signal saved the store.
        Assert.Equal(1, StoredPreferences.Int(data.Root, "FirebaseNotifications"));
    }

    [XvfbFact]
    public void A_window_closed_while_another_program_holds_the_store_locked_exits_with_5_and_says_why()
    {
        // A complete run first, so the folder already has a store for the other connection to
        // lock.
        GameProcess.Run(["--data-dir", data.Root, "--headless"]).Process.Dispose();
        // Without pooling, disposing the connection really closes the file, which releases the
        // lock before the folder is deleted.
        using var holder = new SqliteConnection($"Data Source={data.File("prefs.db")};Pooling=False");
        holder.Open();
        using (var exclusive = holder.CreateCommand())
        {
            // The transaction is never committed. It belongs to the connection and not to the
            // command, so the lock lasts after the command is disposed, until holder is closed at
            // the end of the test.
            exclusive.CommandText = "BEGIN EXCLUSIVE";
            exclusive.ExecuteNonQuery();
        }

        using var display = new VirtualDisplay();
        using var game = GameProcess.Start(
            ["--data-dir", data.Root, "--width", "640", "--height", "360", "--no-msaa", "--fps", "30", "--verbose"],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["WAYLAND_DISPLAY"] = null });
        game.WaitForLine(l => l.EndsWith("Firebase Initialized", StringComparison.Ordinal), "analytics ready in the menu");

        game.Signal(GameProcess.SigTerm);

        Assert.True(game.WaitForExit() == 5, game.Transcript());
        // The reason is looked for among the error lines, not in standard output.
        Assert.Contains(game.Errors, l => l.StartsWith("Progress could not be saved to ", StringComparison.Ordinal));
    }
}
