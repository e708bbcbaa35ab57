/*
 * Runs the game as a child process, ends it with a POSIX signal, and checks the exit code, the
 * output and what reached the preferences store. Each test waits for a known output line before it
 * signals, so there is progress or a finished start to save. The store is read through
 * StoredPreferences only after WaitForExit has returned, when the game has done its last write.
 * The windowed tests also need a VirtualDisplay, declared before the game so that the game is
 * disposed first.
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
        using var game = GameProcess.Start(["--data-dir", data.Root, "--headless", "--autoplay", "career:1", "--pace", "10"]);
        game.WaitForLine(l => l.EndsWith("enter Coin", StringComparison.Ordinal), "a coin collected");

        game.Signal(signal);

        Assert.True(game.WaitForExit() == 0, game.Transcript());
        // Counted after the exit, because more coins may be collected between the awaited line and
        // the signal. Each such line is worth 50, so three lines mean that both the JSON result
        // and the store must hold 150.
        var collected = game.Output.Count(l => l.EndsWith("enter Coin", StringComparison.Ordinal)) * 50;
        using var json = JsonDocument.Parse(game.JsonLine());
        var result = json.RootElement;
        // The level was neither won nor lost when the signal came, yet the result must still
        // report a save.
        Assert.Equal("Running", result.GetProperty("outcome").GetString());
        Assert.True(result.GetProperty("saved").GetBoolean());
        Assert.Equal(collected, result.GetProperty("coins").GetInt32());
        Assert.Equal(collected, StoredPreferences.Int(data.Root, "Coins"));
        Assert.Contains(game.Output, l => l.EndsWith($"{name} received: saving and closing.", StringComparison.Ordinal));
    }

    [UnixFact]
    public void Started_with_SIGINT_ignored_as_a_scripts_background_job_the_game_still_saves_and_closes_on_it()
    {
        using var game = GameProcess.Start(["--data-dir", data.Root, "--headless", "--autoplay", "career:1", "--pace", "10"], sigIntIgnored: true);
        game.WaitForLine(l => l.EndsWith("enter Coin", StringComparison.Ordinal), "a coin collected");

        game.Signal(GameProcess.SigInt);

        Assert.True(game.WaitForExit() == 0, game.Transcript());
        Assert.Contains(game.Output, l => l.EndsWith("SIGINT received: saving and closing.", StringComparison.Ordinal));
        // At least the awaited coin must be stored; later ones may add to it, hence a lower bound.
        Assert.True(StoredPreferences.Int(data.Root, "Coins") >= 50);
    }

    [XvfbFact]
    public void SIGTERM_closes_the_window_as_its_close_button_does_and_the_store_is_saved()
    {
        using var display = new VirtualDisplay();
        using var game = GameProcess.Start(
            ["--data-dir", data.Root, "--width", "640", "--height", "360", "--no-msaa", "--fps", "30"],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["WAYLAND_DISPLAY"] = null });
        // Analytics marks its messaging set up in the store once it is ready; only a save makes that durable.
        game.WaitForLine(l => l.EndsWith("Firebase Initialized", StringComparison.Ordinal), "analytics ready in the menu");

        game.Signal(GameProcess.SigTerm);

        Assert.True(game.WaitForExit() == 0, game.Transcript());
        Assert.Contains(game.Output, l => l.EndsWith("SIGTERM received: saving and closing.", StringComparison.Ordinal));
        Assert.Equal(1, StoredPreferences.Int(data.Root, "FirebaseNotifications"));
    }

    [XvfbFact]
    public void A_window_closed_while_another_program_holds_the_store_locked_exits_with_5_and_says_why()
    {
        // A complete headless run first, so that prefs.db exists before the holder opens it. Run
        // returns after the exit, so this copy is no longer using the folder.
        GameProcess.Run(["--data-dir", data.Root, "--headless"]).Process.Dispose();
        // Without pooling, disposing the connection really closes it and lets go of the database
        // file.
        using var holder = new SqliteConnection($"Data Source={data.File("prefs.db")};Pooling=False");
        holder.Open();
        using (var exclusive = holder.CreateCommand())
        {
            // The transaction outlives the command that began it: it stays open, barring other
            // writers, until holder is disposed at the end of the test, after the game.
            exclusive.CommandText = "BEGIN EXCLUSIVE";
            exclusive.ExecuteNonQuery();
        }

        using var display = new VirtualDisplay();
        using var game = GameProcess.Start(
            ["--data-dir", data.Root, "--width", "640", "--height", "360", "--no-msaa", "--fps", "30"],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["WAYLAND_DISPLAY"] = null });
        game.WaitForLine(l => l.EndsWith("Firebase Initialized", StringComparison.Ordinal), "analytics ready in the menu");

        game.Signal(GameProcess.SigTerm);

        Assert.True(game.WaitForExit() == 5, game.Transcript());
        Assert.Contains(game.Errors, l => l.StartsWith("Progress could not be saved to ", StringComparison.Ordinal));
    }
}
