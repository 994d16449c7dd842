using Grainwick.Platform.Core;
using Grainwick.Platform.Rendering;
using Grainwick.Platform.Scenes;
using Grainwick.Platform.Testing;

namespace Grainwick.Platform.Tests.Rendering;

/// <summary>A few plain textures for drawing tests, as a game module would add them.</summary>
internal sealed class TestArt : IGameModule
{
    public static readonly string[] Textures = ["soil", "crop", "water"];

    public static HeadlessHost Host(bool strict = true) => new(new HeadlessOptions { Modules = [new TestArt()], StrictAssets = strict });

    /// <summary>A copy of the template live in a new world, one frame on.</summary>
    public static (HeadlessHost Host, SceneObject Live) Spawn(SceneObject template, bool strict = true)
    {
        var host = Host(strict);
        var live = host.World.Instantiate(template);
        host.Step();
        return (host, live);
    }

    public void Register(ComponentRegistry registry)
    {
    }

    public void ResetStatics()
    {
    }

    public void RegisterArt(ArtLibrary art)
    {
        foreach (var t in Textures)
        {
            art.AddTexture(t, () => TexturePaint.Paint((_, _) => (128, 128, 128, 255)));
        }
    }
}
