namespace Grainwick.Platform.Ads.AdMob;

/// <summary>What a rewarded ad grants.</summary>
public readonly record struct Reward(string Type, double Amount);
