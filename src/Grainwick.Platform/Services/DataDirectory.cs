namespace Grainwick.Platform.Services;

/// <summary>
/// Where the game keeps its files (progress.db, grainwick.log, analytics.jsonl, screenshots):
/// the given override (--data-dir); on Linux $XDG_DATA_HOME/Grainwick, or ~/.local/share/Grainwick
/// when that is unset or not absolute; elsewhere the user's local application data folder.
/// </summary>
public static class DataDirectory
{
    /// <summary>The folder name under the user's data folder.</summary>
    public const string AppFolder = "Grainwick";

    /// <summary>The data directory for this machine, as a full path.</summary>
    public static string Resolve(string? overrideDirectory = null) =>
        Resolve(
            overrideDirectory,
            OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD(),
            Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
            Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify));

    /// <summary>The rule itself, with the machine's facts passed in.</summary>
    internal static string Resolve(string? overrideDirectory, bool xdg, Func<string, string?> environment, string home, string localAppData)
    {
        if (overrideDirectory is not null)
        {
            if (string.IsNullOrWhiteSpace(overrideDirectory))
            {
                throw new ArgumentException("The data directory must not be empty.", nameof(overrideDirectory));
            }

            return Path.GetFullPath(overrideDirectory);
        }

        if (xdg)
        {
            // The XDG rules ignore a relative XDG_DATA_HOME.
            var dataHome = environment("XDG_DATA_HOME");
            if (!string.IsNullOrEmpty(dataHome) && Path.IsPathFullyQualified(dataHome))
            {
                return Path.Combine(dataHome, AppFolder);
            }

            return Path.Combine(home, ".local", "share", AppFolder);
        }

        var root = string.IsNullOrEmpty(localAppData) ? home : localAppData;
        return Path.Combine(root, AppFolder);
    }
}
