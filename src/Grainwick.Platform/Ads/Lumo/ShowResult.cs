namespace Grainwick.Platform.Ads.Lumo;

/// <summary>How a shown Lumo ad ended.</summary>
public enum ShowResult
{
    Failed,
    Skipped,
    Finished,
}
