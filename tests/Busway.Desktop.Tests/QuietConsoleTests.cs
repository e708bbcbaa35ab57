/*
 * Runs the game headless through GameProcess, once plain and once with --verbose, and compares
 * what it printed with what it wrote to logs/busway.log. The checks on the info lines and on the
 * log file are the same for both cases; only those on the console's debug lines depend on the
 * switch. Each case has its own temporary data folder, so the log read at the end comes from that
 * run alone.
 */
namespace Busway.Desktop.Tests;

/// <summary>What a run prints: status lines, warnings and errors on the console; the debug lines in the log file, and on the console only with --verbose.</summary>
public sealed class QuietConsoleTests : IDisposable
{
    private readonly TempFolder data = new();

    public void Dispose() => data.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Debug_lines_go_to_the_log_file_and_reach_the_console_only_with_verbose(bool verbose)
    {
        string[] args = ["--data-dir", data.Root, "--autoplay", "career:1", "--headless"];
        var (code, game) = GameProcess.Run(verbose ? [.. args, "--verbose"] : args);

        using (game)
        {
            Assert.True(code == ExitCode.Done, game.Transcript());
            Assert.Contains(game.Output, l => l.EndsWith("INFO    Starting Career level 1 (First Shift) with bus 1.", StringComparison.Ordinal));
            Assert.Contains(game.Output, l => l.EndsWith("INFO    Headless run: the level is loaded.", StringComparison.Ordinal));
            _ = game.JsonLine();
            var debugShown = game.Output.Where(l => l.Contains(" DEBUG ", StringComparison.Ordinal)).ToList();
            if (verbose) Assert.Contains(debugShown, l => l.EndsWith("DEBUG   enter Coin", StringComparison.Ordinal));
            else Assert.Empty(debugShown);
            // One assertion covers both cases: the line must be there with --verbose and missing
            // without it.
            Assert.Equal(verbose, game.Output.Any(l => l.EndsWith("DEBUG   RemoteConfigInIt", StringComparison.Ordinal)));

            var logged = File.ReadAllLines(data.File(Path.Combine("logs", "busway.log")));
            Assert.Matches(@"^Busway \d{4}-\d\d-\d\d \d\d:\d\d:\d\d UTC, run started\.$", logged[0]);
            // These do not look at verbose: the file must hold the debug lines either way.
            Assert.Contains(logged, l => l.EndsWith("DEBUG   enter Coin", StringComparison.Ordinal));
            Assert.Contains(logged, l => l.EndsWith("DEBUG   RemoteConfigInIt", StringComparison.Ordinal));
        }
    }
}
