using System.Text.Json;
using System.Text.Json.Serialization;
using Grainwick.Platform.Core;
using Grainwick.Platform.Scenes;

namespace Grainwick.Mediation;

/// <summary>
/// The mediation configuration, read from the game's resources as "Ad Sequence" on first use and
/// kept for the run. Only <see cref="consent"/> changes at run time, in memory.
/// </summary>
public sealed class AdSequence
{
    public const string databaseName = "Ad Sequence";
    public const string docUrl = "https://grainwick.example/docs/quillon";

    /// <summary>The loaded configuration, or null before the first use or after a failed load.</summary>
    public static AdSequence? instance;

    internal static bool _failureReported;

    [KeptAcrossWorlds("settings only read by the parser")]
    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    [JsonInclude]
    public NetworkType.Consent consent = NetworkType.Consent.Default;

    [JsonInclude]
    public bool hideAds;

    [JsonInclude]
    public bool TestMode;

    [JsonInclude]
    public NetworkType.InitializiationType Init = NetworkType.InitializiationType.Auto;

    [JsonInclude]
    public NetworkType.LogLevel logType = NetworkType.LogLevel.Full;

    [JsonInclude]
    public string GameName = "";

    [JsonInclude]
    public string PackageName = "";

    [JsonInclude]
    public NetworkType.Platforms platform;

    // Required in the asset: their empty defaults would pass the validation and hide a missing part.
    [JsonInclude]
    [RequiredField]
    public NetworkType.SceneSequence[] sequence = [];

    [JsonInclude]
    [RequiredField]
    public QuillonAdsData.AdIds adIds = new();

    /// <summary>Resource name of the house icon picture; empty when there is none.</summary>
    [JsonInclude]
    public string _icon = "";

    /// <summary>Resource name of the house interstitial picture.</summary>
    [JsonInclude]
    public string _interstitial = "";

    [JsonInclude]
    public string _url = "";

    /// <summary>No interstitial within this many real seconds of the last one closing; 0 is off.</summary>
    [JsonInclude]
    public float interstitialPacingSeconds;

    /// <summary>A full-screen load with no answer after this many real seconds counts as failed; 0 is off.</summary>
    [JsonInclude]
    public float loadTimeoutSeconds;

    /// <summary>How many times a failed full-screen load is tried again; 0 is off.</summary>
    [JsonInclude]
    public int loadRetryLimit;

    /// <summary>Real seconds before the first retry; each further retry waits twice as long.</summary>
    [JsonInclude]
    public float loadRetryDelaySeconds = 2f;

    /// <summary>
    /// The configuration: the cached one, else "Ad Sequence" read from the resources. A missing or
    /// malformed asset writes one error line, is not read again, and yields null; ads then stay off.
    /// </summary>
    public static AdSequence? Instance
    {
        get
        {
            if (instance is not null)
            {
                return instance;
            }

            // A failed read is not repeated: the file would be read again on every log line.
            if (QuillonPlatform.World is not { } world || _failureReported)
            {
                return null;
            }

            try
            {
                var loaded = world.Scenes.LoadData<AdSequence>(databaseName);
                if (loaded.Validate() is { } problem)
                {
                    throw new FormatException(problem);
                }

                instance = loaded;
            }
            catch (Exception ex)
            {
                if (!_failureReported)
                {
                    _failureReported = true;
                    world.Log.Error($"Ads are off: the configuration \"{databaseName}\" could not be read: {ex.Message}");
                }
            }

            return instance;
        }
    }

    /// <summary>Reads a configuration from its JSON text; malformed text throws with the reason.</summary>
    public static AdSequence FromJson(string json)
    {
        AdSequence? parsed;
        try
        {
            parsed = JsonSerializer.Deserialize<AdSequence>(json, JsonOptions);
        }
        catch (JsonException ex)
        {
            throw new FormatException($"malformed JSON: {ex.Message}", ex);
        }

        if (parsed is null)
        {
            throw new FormatException("the file holds no configuration");
        }

        if (parsed.Validate() is { } problem)
        {
            throw new FormatException(problem);
        }

        return parsed;
    }

    /// <summary>What is wrong with the configuration, or null when it can be used.</summary>
    public string? Validate()
    {
        if (sequence is null)
        {
            return "\"sequence\" is missing";
        }

        if (adIds?.admobIds is null || adIds.lumoAdsIds is null || adIds.audienceNetworkIds is null)
        {
            return "\"adIds\" is missing or incomplete";
        }

        for (var i = 0; i < sequence.Length; i++)
        {
            var s = sequence[i];
            if (s is null || s.interstitial?.sequence is null || s.rewarded?.sequence is null || s.banner?.sequence is null || s.nativeAd is null || s.iconAd?._size is null)
            {
                return $"screen {i} of \"sequence\" is incomplete";
            }

            if (!Enum.IsDefined(s.interstitial.failOver) || Array.Exists(s.interstitial.sequence, t => !Enum.IsDefined(t))
                || !Enum.IsDefined(s.rewarded.failOver) || Array.Exists(s.rewarded.sequence, t => !Enum.IsDefined(t))
                || !Enum.IsDefined(s.banner.failOver) || Array.Exists(s.banner.sequence, t => !Enum.IsDefined(t))
                || !Enum.IsDefined(s.nativeAd.sequence))
            {
                return $"screen {i} of \"sequence\" names an unknown network";
            }
        }

        if (!(interstitialPacingSeconds >= 0f) || !(loadTimeoutSeconds >= 0f) || loadRetryLimit < 0 || !(loadRetryDelaySeconds >= 0f))
        {
            return "pacing, time-out and retry settings must be 0 or more";
        }

        return null;
    }

    /// <summary>Opens the link in the system's browser.</summary>
    public static void OpenUrl(string link) => QuillonPlatform.World?.App.OpenUrl(link);

    /// <summary>Makes a copy of the "Prefabs/Interstitial" template under the parent.</summary>
    public static SceneObject? CreateInterstitial(SceneObject parent)
    {
        if (QuillonPlatform.World is not { } world)
        {
            return null;
        }

        var template = world.Scenes.LoadTemplate("Prefabs/Interstitial");
        return world.Instantiate(template, parent);
    }

    public static bool ValidateAdmob() => Validator.validateScript(QualifiedNamespace(QuillonAdsData._namespaceAdaptersAdmob), QuillonAdsData._admobInterstitialClassName);

    public static bool ValidateAudienceNetwork() => Validator.validateScript(QualifiedNamespace(QuillonAdsData._namespaceAdaptersAudienceNetwork), QuillonAdsData._audienceNetworkInterstitialClassName);

    public static bool ValidateLumoAds() => Validator.validateScript(QualifiedNamespace(QuillonAdsData._namespaceAdaptersLumoAds), QuillonAdsData._lumoInterstitialClassName);

    public static bool ValidateQuillon() => Validator.validateScript(QualifiedNamespace(QuillonAdsData._namespaceAdaptersQuillonAds), QuillonAdsData._quillonAdsInterstitialClassName);

    /// <summary>True when the interstitial type is in any screen's sequence or is any screen's fail-over.</summary>
    public bool validateSequence(QuillonAdsData.InterstitialAdType type)
    {
        foreach (var s in sequence)
        {
            if (Array.IndexOf(s.interstitial.sequence, type) >= 0 || s.interstitial.failOver == type)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>True when the first screen enables the icon ad.</summary>
    public bool validateIconAd() => sequence.Length > 0 && sequence[0].iconAd._enable;

    public static void GoToDoc() => OpenUrl(docUrl);

    /// <summary>"Quillon.Adpater." followed by the network's namespace.</summary>
    public static string QualifiedNamespace(string network) =>
        $"{QuillonAdsData._namespace}.{QuillonAdsData._namespaceAdapters}.{network}";
}
