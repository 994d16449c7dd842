/*
 * Pins down the arithmetic that maps level numbers 1 to 75 onto five modes of fifteen positions,
 * the kind of work at each position, and the refusal of numbers outside that range.
 */
namespace Grainwick.Game.Tests.State;

public class LevelNumberingTests
{
    /// <summary>
    /// Level = mode * 15 + position, with modes from 0 and positions from 1: 33 = 2 * 15 + 3.
    /// Levels 15 and 16 sit on either side of a mode boundary.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 1, LevelKind.Hitching)]
    [InlineData(15, 0, 15, LevelKind.Transport)]
    [InlineData(16, 1, 1, LevelKind.Hitching)]
    [InlineData(33, 2, 3, LevelKind.Field)]
    [InlineData(47, 3, 2, LevelKind.Carrying)]
    [InlineData(61, 4, 1, LevelKind.Hitching)]
    [InlineData(75, 4, 15, LevelKind.Transport)]
    public void LevelsSplitIntoModesAndPositions(int level, int mode, int position, LevelKind kind)
    {
        Assert.Equal(mode, LevelNumbering.Mode(level));
        Assert.Equal(position, LevelNumbering.Position(level));
        Assert.Equal(kind, LevelNumbering.Kind(level));
        Assert.Equal(level, LevelNumbering.Level(mode, position));
    }

    [Fact]
    public void EveryModeRepeatsTheSamePatternOfWork()
    {
        var pattern = Enumerable.Range(1, 15).Select(LevelNumbering.KindAt).ToList();
        for (var m = 0; m < 5; m++)
        {
            Assert.Equal(pattern, Enumerable.Range(LevelNumbering.FirstLevel(m), 15).Select(LevelNumbering.Kind));
        }

        Assert.Equal(4, pattern.Count(k => k == LevelKind.Field));
        Assert.Equal(3, pattern.Count(k => k == LevelKind.Transport));
        // Labels count from 1, so mode 2 reads "Mode 3".
        Assert.Equal("Mode 3", LevelNumbering.ModeLabel(2));
    }

    /// <summary>
    /// 0 and 76 are the nearest numbers outside the range.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(76)]
    [InlineData(-1)]
    public void NumbersOutsideTheLevelsAreRefused(int level)
    {
        Assert.False(LevelNumbering.IsLevel(level));
        Assert.Throws<ArgumentOutOfRangeException>(() => LevelNumbering.Mode(level));
    }
}
