namespace Grainwick.Game;

/// <summary>
/// The outside pages, read from the data asset "Game Links": the developer's and the game's store
/// pages and the privacy page. The share action sends the game's store page too.
/// </summary>
public sealed class GameLinks
{
    public const string AssetName = "Game Links";

    /// <summary>The store's address, without a trailing slash.</summary>
    public string store { get; set; } = "https://play.google.com";

    /// <summary>The developer's name on the store.</summary>
    public string developer { get; set; } = "";

    /// <summary>The game's package identifier on the store.</summary>
    public string package { get; set; } = "";

    /// <summary>The privacy-policy page.</summary>
    public string privacy { get; set; } = "";

    /// <summary>The developer's page: path "/store/apps/developer", query "id" with the developer's name.</summary>
    public string DeveloperPage => $"{store.TrimEnd('/')}/store/apps/developer?id={Uri.EscapeDataString(developer)}";

    /// <summary>The game's page: path "/store/apps/details", query "id" with the package identifier.</summary>
    public string GamePage => $"{store.TrimEnd('/')}/store/apps/details?id={Uri.EscapeDataString(package)}";

    /// <summary>The links of the game, or empty ones (with a log line) when the asset cannot be read.</summary>
    public static GameLinks Load(Platform.Core.World world)
    {
        try
        {
            return world.Scenes.LoadData<GameLinks>(AssetName);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            world.Log.Error($"The outside pages cannot be read from \"{AssetName}\": {ex.Message}");
            return new GameLinks();
        }
    }
}
