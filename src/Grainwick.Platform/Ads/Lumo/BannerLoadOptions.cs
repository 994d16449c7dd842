namespace Grainwick.Platform.Ads.Lumo;

/// <summary>The callbacks of a banner load.</summary>
public sealed class BannerLoadOptions
{
    public Action? LoadCallback { get; set; }

    public Action<string>? ErrorCallback { get; set; }
}
