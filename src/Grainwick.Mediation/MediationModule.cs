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

    public void ResetStatics()
    {
        QuillonPlatform.UseSimulator(simulatorFactory);
        ResetPackage();
    }

    /// <summary>
    /// Puts the package's statics back to their start: no world, no configuration, an empty
    /// registry, no callbacks, no mediator, fresh SDKs from the current simulator factory.
    /// </summary>
    public static void ResetPackage()
    {
        QuillonPlatform.Reset();
        AdSequence.instance = null;
        AdSequence._failureReported = false;
        NetworkInitialization.dictionaryNetworks.Clear();
        RewardedBase.OnAdCompleted = null;
        RewardedBase.OnAdSkipped = null;
        RewardedBase.OnAdLoaded = null;
        InterstitialBase.OnAdClosed = null;
        QuillonAdsMediation.Instance = null;
    }
}
