/*
 * Starts the window with DISPLAY missing or naming a display that should not exist, and checks the
 * exit code, the message on standard error and that the callback never built a world.
 */
using Grainwick.Platform.Core;

namespace Grainwick.Platform.Raylib.Tests;

[Collection("Window")]
public sealed class WindowHostTests
{
    [Theory]
    [InlineData("")]
    [InlineData(":4711")]
    public void Without_a_display_the_window_reports_it_and_returns_non_zero_without_building_a_world(string display)
    {
        // DISPLAY and Console.Error belong to the whole process, so both are put back in the
        // finally block even when an assertion fails.
        var saved = Environment.GetEnvironmentVariable("DISPLAY");
        var worldMade = false;
        var err = new StringWriter();
        var savedErr = Console.Error;
        try
        {
            // Null removes the variable.
            Environment.SetEnvironmentVariable("DISPLAY", display.Length == 0 ? null : display);
            Console.SetError(err);
            var code = WindowHost.Run(
                new WindowRunOptions { Scene = "Anything", Frames = 1, DataDirectory = Path.GetTempPath() },
                (clock, input) =>
                {
                    worldMade = true;
                    return new World();
                });
            Assert.Equal(WindowExitCodes.NoDisplay, code);
        }
        finally
        {
            Console.SetError(savedErr);
            Environment.SetEnvironmentVariable("DISPLAY", saved);
        }

        Assert.False(worldMade);
        Assert.Contains("Cannot open the game window", err.ToString(), StringComparison.Ordinal);
    }
}
