namespace Grainwick.Game.Tests.Frontend;

/// <summary>The key, button and stick names of the driving, camera, window and button tables of the controls document.</summary>
internal static class ControlsDocument
{
    public static IEnumerable<string> Bindings()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "docs", "controls.md")))
        {
            dir = dir.Parent;
        }

        Assert.NotNull(dir);
        var section = "";
        foreach (var line in File.ReadLines(Path.Combine(dir.FullName, "docs", "controls.md")))
        {
            if (line.StartsWith("## ", StringComparison.Ordinal))
            {
                section = line[3..];
            }

            // The test ground's own buttons are not the game's.
            if (!line.StartsWith('|') || line.StartsWith("|---", StringComparison.Ordinal) || line.StartsWith("| Action", StringComparison.Ordinal) || section.StartsWith("Test ground", StringComparison.Ordinal))
            {
                continue;
            }

            var cells = line.Trim('|').Split('|').Select(c => c.Trim()).ToArray();
            // Keyboard and gamepad columns; the on-screen column names code, not keys.
            foreach (var cell in cells.Skip(1).Take(section == "Buttons on screen" ? 3 : 2))
            {
                foreach (var part in cell.Split([" or ", ", "], StringSplitOptions.RemoveEmptyEntries))
                {
                    if (part.Length > 0 && !part.Contains('`', StringComparison.Ordinal))
                    {
                        yield return part.Trim();
                    }
                }
            }
        }
    }
}
