/*
 * Starts the Lumo SDK for whichever adapter asks first, sends that caller's consent and supplies
 * placement ids from the configuration. Later calls stop at the IsInitialized check, so their app
 * id and consent are not used.
 */
using Grainwick.Platform.Ads.Lumo;

namespace Grainwick.Mediation.Adapters.Lumo;

/// <summary>The start-up every Lumo adapter shares: initialise the SDK once and send the consent.</summary>
internal static class LumoSetup
{
    public static void InitializeSdk(string appId, NetworkType.Consent consent)
    {
        var sdk = QuillonPlatform.Lumo;
        if (sdk.IsInitialized)
        {
            return;
        }

        if (AdSequence.Instance?.TestMode == true)
        {
            sdk.Initialize(appId, true, true);
            Logs.ShowLog("Lumo Inilization with TestMode : ", LogType.Log);
        }
        else
        {
            sdk.Initialize(appId, false, false);
            Logs.ShowLog("Lumo Inilization with LiveAdsMode : ", LogType.Log);
        }

        SetConsent(consent);
    }

    public static void SetConsent(NetworkType.Consent consent)
    {
        // Default sends nothing to the SDK. Granted is sent as "true" and any other value as
        // "false".
        if (consent == NetworkType.Consent.Default)
        {
            return;
        }

        var gdpr = new MetaData("gdpr");
        gdpr.Set("consent", consent == NetworkType.Consent.Granted ? "true" : "false");
        QuillonPlatform.Lumo.SetMetaData(gdpr);
    }

    /// <summary>
    /// Without a configuration this builds a new object on each read, holding only that type's
    /// initial ids.
    /// </summary>
    public static QuillonAdsData.LumoAdsIDs Ids => AdSequence.Instance?.adIds.lumoAdsIds ?? new QuillonAdsData.LumoAdsIDs();
}
