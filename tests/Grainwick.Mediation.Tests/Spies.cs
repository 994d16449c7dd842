/*
 * Stands between the mediator and a registered ad adapter, so that a test can count the readiness
 * questions without changing the answers. Wrap takes the adapter out of the shared
 * NetworkInitialization.dictionaryNetworks, puts a spy holding it under the same key and returns
 * the spy for the test to read. The registry therefore has to hold an adapter under that key
 * before Wrap runs, and the spy stays there until something replaces it.
 */
namespace Grainwick.Mediation.Tests;

/// <summary>Counts the mediator's questions to an interstitial adapter and passes them on.</summary>
internal sealed class SpyInterstitial(InterstitialBase inner) : InterstitialBase
{
    public int Asked { get; private set; }

    public int Shown { get; private set; }

    public override void Initialize(string id, string appId, NetworkType.Consent consent) => inner.Initialize(id, appId, consent);

    public override void LoadAd() => inner.LoadAd();

    public override void ShowAd()
    {
        // Counted before the call goes on, so a show that throws in the adapter still counts.
        Shown++;
        inner.ShowAd();
    }

    public override bool isAdLoaded()
    {
        Asked++;
        return inner.isAdLoaded();
    }

    /// <summary>Wraps the registry's adapter under the key.</summary>
    public static SpyInterstitial Wrap(int key)
    {
        var spy = new SpyInterstitial((InterstitialBase)NetworkInitialization.dictionaryNetworks[key]!);
        NetworkInitialization.dictionaryNetworks[key] = spy;
        return spy;
    }
}

/// <summary>Counts the mediator's questions to a rewarded adapter and passes them on.</summary>
internal sealed class SpyRewarded(RewardedBase inner) : RewardedBase
{
    public int Asked { get; private set; }

    public override void Initialize(string id, string appId, NetworkType.Consent consent) => inner.Initialize(id, appId, consent);

    public override void LoadAd() => inner.LoadAd();

    public override void ShowAd() => inner.ShowAd();

    public override bool isAdLoaded()
    {
        Asked++;
        return inner.isAdLoaded();
    }

    public static SpyRewarded Wrap(int key)
    {
        // The cast throws if the key holds something that is not a RewardedBase.
        var spy = new SpyRewarded((RewardedBase)NetworkInitialization.dictionaryNetworks[key]!);
        NetworkInitialization.dictionaryNetworks[key] = spy;
        return spy;
    }
}
