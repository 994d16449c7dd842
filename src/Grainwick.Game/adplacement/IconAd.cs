using Grainwick.Mediation;
using Grainwick.Platform.Core;

namespace Grainwick.Game;

/// <summary>A house icon ad on its own object: shown while the object is active, hidden when it goes.</summary>
public class IconAd : Behaviour
{
    public int SequenceIndex;

    protected override void OnActivated() => QuillonAdsMediation.Instance?.ShowIconAd(Owner, SequenceIndex);

    protected override void OnDeactivated() => QuillonAdsMediation.Instance?.HideIconAd(Owner);
}
