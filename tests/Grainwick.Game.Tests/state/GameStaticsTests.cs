/*
 * Checks that creating a host with the game module resets the game-wide static numbers and makes a
 * game component findable by its name.
 */
using Grainwick.Platform.Testing;

namespace Grainwick.Game.Tests.State;

public class GameStaticsTests
{
    [Fact]
    public void ANewWorldStartsTheGameWideNumbersFromZero()
    {
        // Non-zero values first, so the zeros below must come from the new world.
        General.CurrentLevel = 42;
        General.mode_no = 2;
        EnableRespectivePanel.menuPanelNum = 3;
        using var host = new HeadlessHost(new HeadlessOptions { Modules = [new GrainwickGame()] });
        Assert.Equal(0, General.CurrentLevel);
        Assert.Equal(0, General.mode_no);
        Assert.Equal(0, EnableRespectivePanel.menuPanelNum);
        Assert.Equal(typeof(EnableRespectivePanel), host.World.Components.Find("EnableRespectivePanel"));
    }
}
