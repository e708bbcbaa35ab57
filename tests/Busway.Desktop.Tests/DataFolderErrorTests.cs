namespace Busway.Desktop.Tests;

/// <summary>A data folder that cannot be made: one line naming it with its whole reason, exit 2, nothing thrown.</summary>
public sealed class DataFolderErrorTests : IDisposable
{
    private readonly TempFolder temp = new();

    public DataFolderErrorTests() => File.WriteAllText(Blocker, "a file where a folder should be");

    // Root may write anywhere, so a folder cannot be made unwritable; a path under a regular file fails for everyone.
    private string Blocker => temp.File("home");

    public void Dispose() => temp.Dispose();

    [XvfbFact]
    public void A_home_folder_under_a_file_stops_a_windowed_start_with_one_line_naming_the_default_folder_and_exit_2()
    {
        using var display = new VirtualDisplay();
        var (code, game) = GameProcess.Run(
            ["--width", "640", "--height", "360", "--no-msaa"],
            new Dictionary<string, string?> { ["HOME"] = Blocker, ["XDG_DATA_HOME"] = null, ["DISPLAY"] = display.Name, ["WAYLAND_DISPLAY"] = null });

        using (game)
        {
            Assert.True(code == ExitCode.BadCommandLine, game.Transcript());
            var message = Assert.Single(game.Errors);
            var folder = Path.Combine(Blocker, ".local", "share", "Busway");
            Assert.StartsWith("The data folder ", message, StringComparison.Ordinal);
            Assert.Contains($"'{folder}'. ({Blocker} is a file, not a folder); name another with --data-dir (see --help).", message, StringComparison.Ordinal);
            Assert.DoesNotContain(game.Output, l => l.Contains("   at ", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void A_long_data_dir_under_a_file_is_cut_in_the_message_but_its_reason_is_kept_whole()
    {
        var folder = Path.Combine(Blocker, string.Join('/', Enumerable.Repeat("deeper", 20)));

        var (code, game) = GameProcess.Run(["--data-dir", folder, "--headless"]);

        using (game)
        {
            Assert.True(code == ExitCode.BadCommandLine, game.Transcript());
            var message = Assert.Single(game.Errors);
            Assert.StartsWith($"--data-dir: the data folder {folder[..59]}… cannot be created: ", message, StringComparison.Ordinal);
            Assert.EndsWith($"'{folder}'. ({Blocker} is a file, not a folder)", message, StringComparison.Ordinal);
            Assert.Empty(game.Output);
        }
    }
}
