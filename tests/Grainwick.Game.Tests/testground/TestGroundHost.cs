using Grainwick.Platform.Core;
using Grainwick.Platform.Testing;

namespace Grainwick.Game.Tests.TestGround;

/// <summary>Worlds that know the game's components and art, as the app builds them.</summary>
internal static class TestGroundHost
{
    public static HeadlessHost Create() => new(new HeadlessOptions { Modules = [new GrainwickGame()] });

    public static WorldOptions With(WorldOptions options) => new()
    {
        Clock = options.Clock,
        Input = options.Input,
        Assets = options.Assets,
        Log = options.Log,
        Modules = [new GrainwickGame()],
    };
}
