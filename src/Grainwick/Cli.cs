namespace Grainwick;

/// <summary>The command line: play, run headless, read and write the saved progress.</summary>
internal static class Cli
{
    public static int Run(string[] args)
    {
        Console.WriteLine($"Grainwick ({args.Length} arguments)");
        return 0;
    }
}
