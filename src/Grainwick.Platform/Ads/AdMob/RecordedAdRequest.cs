namespace Grainwick.Platform.Ads.AdMob;

/// <summary>A request the SDK received, kept for tests: the format, the unit and the extras.</summary>
public sealed record RecordedAdRequest(string Format, string AdUnitId, IReadOnlyDictionary<string, string> Extras);
