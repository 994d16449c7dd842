namespace Grainwick.Platform.Raylib.Tests;

/// <summary>The window checks for a local X server's socket only for the display forms that name one.</summary>
public class DisplayProbeTests
{
    [Theory]
    [InlineData(":0", "0")]
    [InlineData(":12.1", "12")]
    [InlineData("unix:3", "3")]
    [InlineData("unix:3.0", "3")]
    [InlineData("localhost:10.0", null)]
    [InlineData("host.example:0", null)]
    [InlineData(":", null)]
    [InlineData(":1.", null)]
    [InlineData(":1.2.3", null)]
    [InlineData(":x", null)]
    [InlineData("unix:", null)]
    [InlineData(" :0", null)]
    [InlineData(":0 ", null)]
    [InlineData(":-1", null)]
    public void Only_a_local_display_gives_its_number(string display, string? number) =>
        Assert.Equal(number, DisplayProbe.LocalDisplayNumber(display));
}
