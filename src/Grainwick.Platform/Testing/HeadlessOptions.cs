using Grainwick.Platform.Core;
using Grainwick.Platform.Scenes;
using Grainwick.Platform.Storage;

namespace Grainwick.Platform.Testing;

/// <summary>How a headless test world is made.</summary>
public sealed class HeadlessOptions
{
    /// <summary>Seconds per frame of the fixed clock.</summary>
    public float FrameSeconds { get; init; } = 1f / 60f;

    /// <summary>The store; an in-memory one when null.</summary>
    public IStore? Store { get; init; }

    /// <summary>Scenes, templates and data; the game's assets beside the binaries when null.</summary>
    public IAssetSource? Assets { get; init; }

    public IReadOnlyList<IGameModule> Modules { get; init; } = [];

    public int Seed { get; init; } = 1234;

    public bool NetworkReachable { get; init; } = true;

    /// <summary>Unknown model, texture and sprite names fail the load (see <see cref="WorldOptions.StrictAssets"/>).</summary>
    public bool StrictAssets { get; init; } = true;
}
