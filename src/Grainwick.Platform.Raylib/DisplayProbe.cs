namespace Grainwick.Platform.Raylib;

/// <summary>
/// Tells before opening a window whether a display is there: on Linux Raylib crashes instead of
/// failing when its window system cannot start, so the window checks first.
/// </summary>
public static class DisplayProbe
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
        if (LocalDisplayNumber(display) is { } number && !File.Exists($"/tmp/.X11-unix/X{number}"))
        {
            return $"no X server answers on display {display}.";
        }

        return null;
    }

    /// <summary>N of a local display ":N", ":N.S", "unix:N" or "unix:N.S"; null for any other form.</summary>
    /// <remarks>Read by hand: a pattern here would load the regular expression library at every start.</remarks>
    internal static string? LocalDisplayNumber(string display)
    {
        var rest = display.AsSpan();
        if (rest.StartsWith("unix"))
        {
            rest = rest[4..];
        }

        if (!rest.StartsWith(":"))
        {
            return null;
        }

        rest = rest[1..];
        var dot = rest.IndexOf('.');
        var number = dot < 0 ? rest : rest[..dot];
        var screen = dot < 0 ? "0" : rest[(dot + 1)..];
        return AllDigits(number) && AllDigits(screen) ? number.ToString() : null;
    }

    private static bool AllDigits(ReadOnlySpan<char> s) => s.Length > 0 && !s.ContainsAnyExceptInRange('0', '9');
}
