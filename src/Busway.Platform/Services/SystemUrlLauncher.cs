using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Busway.Platform.Services;

/// <summary>
/// Opens an address in the default browser by starting the desktop's opener directly — xdg-open on Linux,
/// open on macOS, the URL protocol handler on Windows — without a shell, the address passed as one argument.
/// </summary>
public sealed class SystemUrlLauncher : IUrlLauncher
{
    public bool Launch(Uri address)
    {
        var startInfo = CreateStartInfo(address, CurrentPlatform());
        using var process = Process.Start(startInfo);
        return process is not null;
    }

    internal static ProcessStartInfo CreateStartInfo(Uri address, OSPlatform platform)
    {
        ArgumentNullException.ThrowIfNull(address);
        var (program, leading) = platform == OSPlatform.Windows ? ("rundll32.exe", "url.dll,FileProtocolHandler")
            : platform == OSPlatform.OSX ? ("open", null)
            : ("xdg-open", (string?)null);
        var startInfo = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        if (leading is not null) startInfo.ArgumentList.Add(leading);
        // The escaped absolute form: no spaces or quotes for the opener to split on.
        startInfo.ArgumentList.Add(address.AbsoluteUri);
        return startInfo;
    }

    private static OSPlatform CurrentPlatform() =>
        OperatingSystem.IsWindows() ? OSPlatform.Windows
        : OperatingSystem.IsMacOS() ? OSPlatform.OSX
        : OSPlatform.Linux;
}
