using Grainwick.Platform.Scenes;
using Grainwick.Platform.Services;
using Grainwick.Platform.Storage;
using Grainwick.Platform.Timing;

namespace Grainwick.Platform.Core;

/// <summary>What a world is built from; tests pass memory stand-ins, the app real ones.</summary>
public sealed class WorldOptions
{
    public IClock Clock { get; init; } = new FixedClock();

    public IStore? Store { get; init; }

    public IAnalytics? Analytics { get; init; }

    public ILinkOpener? Links { get; init; }

    public IInput? Input { get; init; }

    public IAssetSource? Assets { get; init; }

    public Log? Log { get; init; }

    public int? Seed { get; init; }

    /// <summary>Network reachability as the game sees it; false with --offline.</summary>
    public bool NetworkReachable { get; init; } = true;

    /// <summary>Game modules whose component types scenes may name and whose statics reset here.</summary>
    public IReadOnlyList<IGameModule> Modules { get; init; } = [];

    /// <summary>
    /// An unknown model, texture or sprite name is an error: a scene or template that names one
    /// fails to load, naming it. On for tests; the app turns it off and warns instead.
    /// </summary>
    public bool StrictAssets { get; init; } = true;
}
