/*
 * Supplies levels 1 to 75 as test cases and gives a level's position within its mode.
 */
namespace Grainwick.Game.Tests.Fieldwork;

/// <summary>Level lists for the tables of cases.</summary>
internal static class Levels
{
    public static TheoryData<int> All()
    {
        var data = new TheoryData<int>();
        for (var l = 1; l <= 75; l++)
        {
            data.Add(l);
        }

        return data;
    }

    /// <summary>
    /// Runs from 1 to 15: level 30 gives 30 - 15 = 15, and level 31 gives 1.
    /// </summary>
    public static int Position(int level) => level - (15 * ((level - 1) / 15));
}
