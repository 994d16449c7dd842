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

    public void ResetStatics()
    {
        General.CurrentLevel = 0;
        General.mode_no = 0;
        EnableRespectivePanel.menuPanelNum = 0;
        adsStarter.instance = null;
        FieldWork.ResetStatics();
        // Worlds made without the mediation module still start with a clean package.
        Mediation.MediationModule.ResetPackage();
    }
}
