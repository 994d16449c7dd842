namespace Grainwick.Platform.Ads;

/// <summary>A picture an ad hands to the game (an icon, an AdChoices logo), drawn as a labelled tile.</summary>
public sealed record AdTexture(string Name, int Width, int Height, uint Rgba);
