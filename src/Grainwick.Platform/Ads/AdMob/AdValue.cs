namespace Grainwick.Platform.Ads.AdMob;

/// <summary>The revenue of one impression.</summary>
public readonly record struct AdValue(long ValueMicros, string CurrencyCode);
