using Grainwick.Platform.Ads;
using Grainwick.Platform.Core;
using Grainwick.Platform.Scenes;

namespace Grainwick.Mediation;

/// <summary>
/// The mediation package as a game module: its component types for scene files, and its statics
/// (configuration cache, registry, callbacks, mediator, SDKs) reset for every new world. A module
/// made with a simulator factory gives the SDK stand-ins that device (tests pass a scripted one).
/// </summary>
public sealed class MediationModule(Func<AdSimulator>? simulatorFactory = null) : IGameModule
{
    public void Register(ComponentRegistry registry) => registry.RegisterAssembly(typeof(MediationModule).Assembly);

    /// <summary>Runs once the package's statics are back at their start; the SDKs will come from this module's device.</summary>
    public void ResetStatics() => QuillonPlatform.UseSimulator(simulatorFactory);

    /// <summary>
    /// Puts the package's statics back to their start: no world, no configuration, an empty
    /// registry, no callbacks, no mediator, SDKs made afresh from a real-time device.
    /// </summary>
    public static void ResetPackage() => StaticReset.Reset([typeof(MediationModule).Assembly]);
}
