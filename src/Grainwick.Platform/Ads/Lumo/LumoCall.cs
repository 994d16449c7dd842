namespace Grainwick.Platform.Ads.Lumo;

/// <summary>What the Lumo SDK was asked, for tests: initialisations, metadata and loads in order.</summary>
public sealed record LumoCall(string Kind, string Detail);
