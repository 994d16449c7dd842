namespace Grainwick.Platform.Core;

/// <summary>An engine part stepped once a frame in its phase (physics, animation, audio...).</summary>
public interface IFrameSystem
{
    FramePhase Phase { get; }

    void Step(World world);
}
