using System.Diagnostics;
using System.Runtime.InteropServices;
using Xunit.Sdk;

namespace Busway.Desktop.Tests;

/// <summary>
/// The built game as a process of its own (<c>dotnet Busway.dll</c> from this test's output), its standard output
/// and error read line by line. Waits are on lines and on the exit, each with a generous timeout; a failure quotes
/// everything the process printed.
/// </summary>
internal sealed partial class GameProcess : IDisposable
{
    public const int SigHup = 1;
    public const int SigInt = 2;
    public const int SigTerm = 15;

    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(180);

    private readonly Process process;
    private readonly object gate = new();
    private readonly List<string> lines = [];
    private readonly List<string> errors = [];
    private readonly SemaphoreSlim arrived = new(0);
    private int openStreams = 2;

    static GameProcess() => InheritDefaultSignals();

    private GameProcess(ProcessStartInfo info)
    {
        process = new Process { StartInfo = info, EnableRaisingEvents = true };
        process.OutputDataReceived += (_, e) => Add(e.Data, lines);
        process.ErrorDataReceived += (_, e) => Add(e.Data, errors);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public static string Executable => Path.Combine(AppContext.BaseDirectory, "Busway.dll");

    /// <summary>The native launcher built beside it, which runs as a process named after the game.</summary>
    public static string AppHost => Path.Combine(AppContext.BaseDirectory, "Busway");

    public int Id => process.Id;

    /// <summary>Standard output so far.</summary>
    public IReadOnlyList<string> Output
    {
        get
        {
            lock (gate) return [.. lines];
        }
    }

    /// <summary>Standard error so far.</summary>
    public IReadOnlyList<string> Errors
    {
        get
        {
            lock (gate) return [.. errors];
        }
    }

    /// <summary>
    /// Starts the game with <paramref name="args"/>; <paramref name="environment"/> sets (or, with null, removes)
    /// variables. With <paramref name="sigIntIgnored"/> it starts as a script's background job would, SIGINT ignored;
    /// with <paramref name="appHost"/> through <see cref="AppHost"/> rather than <c>dotnet</c>.
    /// </summary>
    public static GameProcess Start(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null, bool sigIntIgnored = false, bool appHost = false)
    {
        string[] game = appHost ? [AppHost] : ["dotnet", Executable];
        // The shell becomes the game (exec), so the pid signalled is the game's.
        string[] command = sigIntIgnored ? ["/bin/sh", "-c", "trap '' INT; exec \"$@\"", "sh", .. game] : game;
        var info = new ProcessStartInfo(command[0])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        foreach (var a in command[1..]) info.ArgumentList.Add(a);
        foreach (var a in args) info.ArgumentList.Add(a);
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null) info.Environment.Remove(name);
            else info.Environment[name] = value;
        }

        return new GameProcess(info);
    }

    /// <summary>Runs the game to its end and returns its exit code.</summary>
    public static (int ExitCode, GameProcess Process) Run(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null)
    {
        var game = Start(args, environment);
        return (game.WaitForExit(), game);
    }

    /// <summary>The first line of standard output that <paramref name="match"/> accepts, waiting for it as long as the process runs.</summary>
    public string WaitForLine(Func<string, bool> match, string what)
    {
        using var timeout = new CancellationTokenSource(Patience);
        var seen = 0;
        while (true)
        {
            lock (gate)
            {
                for (; seen < lines.Count; seen++)
                {
                    if (match(lines[seen])) return lines[seen];
                }

                if (openStreams == 0) throw new XunitException($"The game ended before {what}.\n{Transcript()}");
            }

            try
            {
                arrived.Wait(timeout.Token);
            }
            catch (OperationCanceledException)
            {
                throw new XunitException($"No {what} within {Patience.TotalSeconds} s.\n{Transcript()}");
            }
        }
    }

    /// <summary>Waits for the process to end (its output read to the end) and returns its exit code.</summary>
    public int WaitForExit()
    {
        if (!process.WaitForExit(Patience))
        {
            process.Kill(entireProcessTree: true);
            throw new XunitException($"The game did not end within {Patience.TotalSeconds} s.\n{Transcript()}");
        }

        // The parameterless wait also waits for the redirected output to be read to its end.
        process.WaitForExit();
        return process.ExitCode;
    }

    /// <summary>Sends <paramref name="signal"/> (a POSIX signal number) to the process.</summary>
    public void Signal(int signal)
    {
        if (Kill(process.Id, signal) != 0) throw new XunitException($"kill({process.Id}, {signal}) failed: errno {Marshal.GetLastPInvokeError()}.");
    }

    /// <summary>kill -9: the process ends at once, running nothing of its own.</summary>
    public void KillHard()
    {
        process.Kill();
        process.WaitForExit();
    }

    /// <summary>The one line of standard output that is a JSON object.</summary>
    public string JsonLine() => Assert.Single(Output, l => l.StartsWith('{'));

    public string Transcript()
    {
        lock (gate) return $"--- stdout ---\n{string.Join('\n', lines)}\n--- stderr ---\n{string.Join('\n', errors)}";
    }

    public void Dispose()
    {
        try
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException)
        {
            // It ended on its own meanwhile.
        }

        process.Dispose();
        arrived.Dispose();
    }

    [LibraryImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static partial int Kill(int pid, int signal);

    [LibraryImport("libc", EntryPoint = "signal")]
    private static partial nint SetSignalHandler(int signal, nint handler);

    // A test run started in the background of a script ignores SIGINT and SIGHUP, and a child inherits that; the
    // game is meant to be tested as a terminal would start it, so those two go back to their default for children.
    private static void InheritDefaultSignals()
    {
        const string status = "/proc/self/status";
        if (!OperatingSystem.IsLinux() || !File.Exists(status)) return;
        var line = File.ReadLines(status).FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
        if (line is null || !ulong.TryParse(line["SigIgn:".Length..].Trim(), System.Globalization.NumberStyles.HexNumber, null, out var ignored)) return;
        foreach (var signal in (int[])[SigHup, SigInt])
        {
            if ((ignored & (1UL << (signal - 1))) != 0) SetSignalHandler(signal, 0);
        }
    }

    private void Add(string? line, List<string> into)
    {
        lock (gate)
        {
            if (line is null) openStreams--;
            else into.Add(line);
        }

        arrived.Release();
    }
}
