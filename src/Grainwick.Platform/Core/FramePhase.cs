namespace Grainwick.Platform.Core;

/// <summary>Where a system runs within a frame.</summary>
public enum FramePhase
{
    /// <summary>After input, before the every-frame step.</summary>
    Early,

    /// <summary>After the every-frame step, delayed calls and sequences: physics runs here.</summary>
    Physics,

    /// <summary>After physics: cameras, animation, audio.</summary>
    Late,
}
