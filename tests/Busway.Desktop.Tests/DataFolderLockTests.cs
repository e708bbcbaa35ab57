/*
 * Checks that a data folder admits one running game at a time, between processes and within one.
 * The process tests launch a first copy through StartFirst, which returns only once that copy has
 * logged its level as loaded, so the second copy meets a folder already in use. The tests share
 * the TempFolder in data, and their using declarations end the game processes before Dispose
 * deletes it.
 */
namespace Busway.Desktop.Tests;

/// <summary>Two copies of the game on one data folder, as processes.</summary>
public sealed class DataFolderLockTests : IDisposable
{
    private const string Loaded = "Headless run: the level is loaded.";
    private readonly TempFolder data = new();

    public void Dispose() => data.Dispose();

    [UnixFact]
    public void A_second_copy_on_a_folder_in_use_is_refused_with_exit_3_and_leaves_the_first_ones_files_alone()
    {
        using var first = StartFirst();

        var (code, second) = GameProcess.Run(["--data-dir", data.Root, "--headless"]);

        using (second)
        {
            Assert.Equal(3, code);
            Assert.Equal([DataFolderLock.InUseMessage(data.Root)], second.Errors);
            Assert.Empty(second.Output);
        }

        // The signal ends the first copy, and the log is read only after its exit, so the closing
        // line is already written.
        first.Signal(GameProcess.SigTerm);
        Assert.True(first.WaitForExit() == 0, first.Transcript());
        // The first copy's log, whole and only its own: one start, its level, its signal.
        var log = ReadLog();
        Assert.Single(log, l => l.Contains("INFO    Data folder: ", StringComparison.Ordinal));
        Assert.Contains(log, l => l.EndsWith(Loaded, StringComparison.Ordinal));
        Assert.Contains(log, l => l.EndsWith("SIGTERM received: saving and closing.", StringComparison.Ordinal));
    }

    [UnixFact]
    public void The_lock_goes_with_a_first_copy_killed_outright()
    {
        using var first = StartFirst();
        // A killed process runs no clean-up of its own, so the lock must not depend on any.
        // KillHard also waits for the exit, which keeps the second copy from racing a process that
        // is still ending.
        first.KillHard();

        var (code, second) = GameProcess.Run(["--data-dir", data.Root, "--headless"]);

        using (second)
        {
            Assert.True(code == 0, second.Transcript());
            Assert.Contains(second.Output, l => l.StartsWith("Headless: ran scene MainMenu", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void In_one_process_the_lock_is_held_once_and_free_again_after_dispose()
    {
        using (var held = DataFolderLock.Take(data.Root, out var problem))
        {
            Assert.Null(problem);
            Assert.True(held is { IsHeld: true });
            // A refusal is a null result, not an exception. Leaving the using block frees the lock
            // for the next Take.
            Assert.Null(DataFolderLock.Take(data.Root, out _));
        }

        using var again = DataFolderLock.Take(data.Root, out _);
        Assert.True(again is { IsHeld: true });
    }

    // A level nobody starts runs for minutes at real-time pace: long enough to be the copy in the way.
    private GameProcess StartFirst()
    {
        var first = GameProcess.Start(["--data-dir", data.Root, "--headless", "--play", "career:1", "--pace", "1"]);
        first.WaitForLine(l => l.EndsWith(Loaded, StringComparison.Ordinal), "the first copy's level");
        return first;
    }

    private string[] ReadLog() => File.ReadAllLines(Path.Combine(data.Root, "logs", "busway.log"));
}
