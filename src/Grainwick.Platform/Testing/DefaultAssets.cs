using Grainwick.Platform.Scenes;

namespace Grainwick.Platform.Testing;

/// <summary>The asset source tests and tools use when they name none.</summary>
public static class DefaultAssets
{
    /// <summary>Makes the default asset source: the JSON assets copied beside the binaries.</summary>
    public static Func<IAssetSource> Factory { get; set; } = static () => new JsonAssetSource(Path.Combine(AppContext.BaseDirectory, "assets"));

    public static IAssetSource Create() => Factory();
}
