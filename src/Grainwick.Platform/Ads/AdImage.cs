using Grainwick.Platform.Core;

namespace Grainwick.Platform.Ads;

/// <summary>
/// A picture widget that ads fill: a native ad's icon or AdChoices logo (a texture handed over by
/// the SDK), or the house icon ad's picture (a resource name), with its on-screen size.
/// </summary>
public sealed class AdImage : Component
{
    /// <summary>The texture an SDK handed over, or null.</summary>
    public AdTexture? Texture { get; set; }

    /// <summary>Resource name of a picture from the game's resources, or empty.</summary>
    public string Picture { get; set; } = "";

    /// <summary>Width of the widget's rectangle in reference pixels.</summary>
    public float Width { get; set; } = 100f;

    /// <summary>Height of the widget's rectangle in reference pixels.</summary>
    public float Height { get; set; } = 100f;
}
