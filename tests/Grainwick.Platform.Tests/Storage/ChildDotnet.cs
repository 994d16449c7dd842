using System.Reflection;

namespace Grainwick.Platform.Tests.Storage;

/// <summary>Runs the game's programs as child processes on the same dotnet host the tests run on.</summary>
internal static class ChildDotnet
{
    /// <summary>The dotnet host: the one the test CLI names, else this process when it is dotnet, else the one on the path.</summary>
    public static string Host()
    {
        var fromCli = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromCli) && File.Exists(fromCli))
        {
            return fromCli;
        }

        var current = Environment.ProcessPath;
        return current is not null && Path.GetFileNameWithoutExtension(current) == "dotnet" ? current : "dotnet";
    }

    /// <summary>The soak program built beside the test projects, in the same configuration.</summary>
    public static string SoakAssembly()
    {
        var configuration = typeof(ChildDotnet).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "Debug";
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Grainwick.slnx")))
        {
            dir = dir.Parent;
        }

        Assert.True(dir is not null, "The repository root (Grainwick.slnx) was not found above " + AppContext.BaseDirectory);
        var path = Path.Combine(dir.FullName, "tests", "Grainwick.StoreSoak", "bin", configuration, "net10.0", "Grainwick.StoreSoak.dll");
        Assert.True(File.Exists(path), $"Build the soak program first: {path} is missing.");
        return path;
    }
}
