namespace Grainwick.Platform.Ads.AdMob;

/// <summary>The answer of the SDK's initialisation.</summary>
public sealed record InitializationStatus(bool Ready);
