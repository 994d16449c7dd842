namespace Grainwick.Platform.Ads.Lumo;

/// <summary>The callbacks of a shown banner.</summary>
public sealed class BannerOptions
{
    public Action? ShowCallback { get; set; }

    public Action? HideCallback { get; set; }

    public Action? ClickCallback { get; set; }
}
