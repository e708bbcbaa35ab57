using System.Diagnostics;
using Xunit.Sdk;

namespace Busway.Desktop.Tests;

/// <summary>An Xvfb server on a display number of its own choosing, stopped on Dispose.</summary>
internal sealed class VirtualDisplay : IDisposable
{
    private readonly Process server;

    public VirtualDisplay()
    {
        var info = new ProcessStartInfo(XvfbPath() ?? throw new XunitException("Xvfb is not installed."))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // -displayfd: the server picks a free display and writes its number once it accepts connections.
        foreach (var a in (string[])["-displayfd", "1", "-screen", "0", "800x600x24", "-nolisten", "tcp"]) info.ArgumentList.Add(a);
        server = Process.Start(info)!;
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var number = server.StandardOutput.ReadLine();
        if (string.IsNullOrWhiteSpace(number)) throw new XunitException("Xvfb did not say which display it opened.");
        Name = ":" + number.Trim();
    }

    /// <summary>The value for DISPLAY.</summary>
    public string Name { get; }

    public static string? XvfbPath() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(folder => Path.Combine(folder, "Xvfb"))
            .FirstOrDefault(File.Exists);

    public void Dispose()
    {
        if (!server.HasExited) server.Kill();
        server.WaitForExit();
        server.Dispose();
    }
}
