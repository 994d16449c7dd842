using Grainwick.Platform.Core;

namespace Grainwick.Platform.Ui;

/// <summary>A line or block of text on a canvas.</summary>
public class Text : Component
{
    /// <summary>The text shown.</summary>
    public string Value { get; set; } = "";
}
