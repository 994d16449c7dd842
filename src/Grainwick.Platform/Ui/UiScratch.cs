namespace Grainwick.Platform.Ui;

/// <summary>What drawing the canvases reuses from frame to frame (the window keeps one).</summary>
public sealed class UiScratch
{
    internal List<Canvas> Canvases { get; } = [];

    internal List<UiNode> Nodes { get; } = [];
}
