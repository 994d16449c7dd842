using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Grainwick.Platform.Services;

/// <summary>
/// Hands a web page to the system's browser without a shell: the address is the one argument of
/// xdg-open (Linux and other Unixes), open (macOS) or explorer.exe (Windows), so nothing in it is
/// ever read as a command. Only absolute http and https addresses are handed over.
/// </summary>
public sealed class SystemLinkOpener : ILinkOpener
{
    // Null for the real system: the process library loads only when a page is first opened.
    private readonly Func<ProcessStartInfo, bool>? _start;
    private readonly OSPlatform _platform;

    public SystemLinkOpener()
    {
        _platform = CurrentPlatform();
    }

    /// <summary>For tests: a stand-in for starting the process, and the system to act as.</summary>
    internal SystemLinkOpener(Func<ProcessStartInfo, bool> start, OSPlatform platform)
    {
        _start = start;
        _platform = platform;
    }

    public bool Open(Uri url)
    {
        ArgumentNullException.ThrowIfNull(url);
        if (!AppServices.TryParseWebUrl(url.OriginalString, out var checkedUrl))
        {
            return false;
        }

        var info = StartInfo(checkedUrl, _platform);
        return _start is null ? StartProcess(info) : _start(info);
    }

    /// <summary>The process that opens the address on that system.</summary>
    internal static ProcessStartInfo StartInfo(Uri url, OSPlatform platform)
    {
        var program = platform == OSPlatform.Windows ? "explorer.exe"
            : platform == OSPlatform.OSX ? "open"
            : "xdg-open";
        var info = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        info.ArgumentList.Add(url.AbsoluteUri);
        return info;
    }

    private static bool StartProcess(ProcessStartInfo info)
    {
        // The opener runs on by itself; the game does not wait for the browser.
        using var process = Process.Start(info);
        return process is not null;
    }

    private static OSPlatform CurrentPlatform() =>
        OperatingSystem.IsWindows() ? OSPlatform.Windows
        : OperatingSystem.IsMacOS() ? OSPlatform.OSX
        : OSPlatform.Linux;
}
