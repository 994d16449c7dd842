using System.Text.RegularExpressions;

namespace Grainwick.Platform.Raylib;

/// <summary>
/// Tells before opening a window whether a display is there: on Linux Raylib crashes instead of
/// failing when its window system cannot start, so the window checks first.
/// </summary>
public static partial class DisplayProbe
{
    /// <summary>Null when a window can be tried; otherwise why not.</summary>
    public static string? WhyNoDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }

        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(display))
        {
            return "no display (DISPLAY is not set). Run it on a desktop, or under xvfb-run.";
        }

        // A local display ":N" listens on a socket file; remote and unusual forms are left to the window system.
        var local = LocalDisplay().Match(display);
        if (local.Success && !File.Exists($"/tmp/.X11-unix/X{local.Groups[1].Value}"))
        {
            return $"no X server answers on display {display}.";
        }

        return null;
    }

    [GeneratedRegex(@"^(?:unix)?:(\d+)(?:\.\d+)?$")]
    private static partial Regex LocalDisplay();
}
