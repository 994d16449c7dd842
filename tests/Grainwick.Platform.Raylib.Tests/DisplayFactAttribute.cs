namespace Grainwick.Platform.Raylib.Tests;

/// <summary>
/// A test that needs a display. Without one it is skipped, and its reported name says so and why,
/// so that the reason shows in the ordinary test output.
/// </summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public const string Reason = "no display (DISPLAY is not set); window tests run under xvfb-run -a -s \"-screen 0 1280x720x24\"";

    public DisplayFactAttribute(string what)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = Reason;
            DisplayName = $"Window test \"{what}\" skipped: {Reason}";
        }
    }
}
