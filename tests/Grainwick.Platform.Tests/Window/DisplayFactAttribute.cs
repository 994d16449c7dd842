namespace Grainwick.Platform.Tests.Window;

/// <summary>A test that needs a display; without one it is skipped and says why.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = "No display (DISPLAY is not set): window tests run under xvfb-run -a -s \"-screen 0 1280x720x24\".";
        }
    }
}
