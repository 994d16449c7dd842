using System.Reflection;
using Grainwick.Game.Art;
using Grainwick.Platform.Core;
using Grainwick.Platform.Rendering;
using Grainwick.Platform.Scenes;

namespace Grainwick.Game;

/// <summary>The game's module: its component types for the scene files, its art, and its game-wide statics.</summary>
public sealed class GrainwickGame : IGameModule
{
    public void Register(ComponentRegistry registry)
    {
        registry.RegisterAssembly(typeof(GrainwickGame).Assembly);
        // Scenes name the mediator too; registering an assembly twice is harmless.
        registry.RegisterAssembly(typeof(Mediation.QuillonAdsMediation).Assembly);
    }

    public void RegisterArt(ArtLibrary art)
    {
        Models.RegisterInto(art);
        GameTextures.RegisterInto(art);
    }

    /// <summary>The game's statics, and the mediation package's: worlds made without its module still start with a clean package.</summary>
    public IReadOnlyList<Assembly> Assemblies { get; } = [typeof(GrainwickGame).Assembly, typeof(Mediation.QuillonAdsMediation).Assembly];

    public void ResetStatics()
    {
        // Every static of the game is back at its start by now (see Assemblies).
    }
}
