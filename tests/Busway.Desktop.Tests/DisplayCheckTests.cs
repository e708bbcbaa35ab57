/*
 * Checks that the game, asked for a window with no usable display, exits with code 4, one error
 * line and no other output. Each row pairs a DISPLAY value with extra switches.
 */
namespace Busway.Desktop.Tests;

/// <summary>Windowed runs of the game as a process where no window can open.</summary>
public sealed class DisplayCheckTests : IDisposable
{
    private readonly TempFolder data = new();

    public void Dispose() => data.Dispose();

    [UnixTheory(NeedsX11 = true)]
    [InlineData(null, "")]
    [InlineData(null, "--play career:1")]
    [InlineData(null, "--screenshot shot.png")]
    [InlineData(null, "--bench-render 1")]
    [InlineData(":4711", "")]
    [InlineData("", "--autoplay career:1")]
    public void Without_a_display_a_windowed_run_says_so_and_exits_4_before_touching_the_data_folder(string? display, string switches)
    {
        // TempFolder has already created Root, so the game gets a subfolder that does not exist
        // yet; only then can the last assertion tell whether the run created it.
        var folder = Path.Combine(data.Root, "data");
        string[] args = ["--data-dir", folder, .. switches.Split(' ', StringSplitOptions.RemoveEmptyEntries)];

        // A null value removes the variable from the child's environment, while an empty string
        // sets it to empty.
        var (code, game) = GameProcess.Run(args, new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null });

        using (game)
        {
            Assert.True(code == 4, game.Transcript());
            var message = Assert.Single(game.Errors);
            Assert.StartsWith("No display to open a window on: ", message, StringComparison.Ordinal);
            Assert.EndsWith("; run with --headless to play without a window (see --help).", message, StringComparison.Ordinal);
            Assert.Empty(game.Output);
        }

        Assert.False(Directory.Exists(folder), "The refused run made its data folder.");
    }
}
