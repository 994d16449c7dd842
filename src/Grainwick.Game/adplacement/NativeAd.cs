/*
 * Ties a native ad to the active state of its object: activation hides the panel and hands it with
 * its widgets to the mediator, and deactivation asks the mediator to hide the ad.
 */
using Grainwick.Mediation;
using Grainwick.Platform.Core;
using Grainwick.Platform.Ui;

namespace Grainwick.Game;

/// <summary>A native ad container: requests the screen's native ad when active; its panel shows once filled.</summary>
public class NativeAd : Behaviour
{
    public int SequenceID;
    public SceneObject? RegisterObject;
    public RawImage? adIcon;
    public RawImage? adChoices;
    public Text? adHeadline;
    public Text? adCallToAction;

    protected override void OnActivated()
    {
        if (QuillonAdsMediation.Instance is not { } mediator)
        {
            return;
        }

        if (RegisterObject is null || adIcon is null || adChoices is null || adHeadline is null || adCallToAction is null)
        {
            World.Log.Error($"NativeAd on {Owner.Path} lacks its panel or widgets; no native ad is requested.");
            return;
        }

        // Hidden before the request, because hiding it afterwards would undo a panel already shown
        // during the call.
        RegisterObject.SetActive(false);
        mediator.ShowNativeAd(SequenceID, RegisterObject, adIcon, adChoices, adHeadline, adCallToAction);
    }

    protected override void OnDeactivated() => QuillonAdsMediation.Instance?.HideNativeAd();
}
