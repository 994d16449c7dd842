using Grainwick.Platform.Core;

namespace Grainwick.Platform.Ads;

/// <summary>Closes the full-screen ad by key and steps the ad overlay's count-downs each frame by the frame's real time.</summary>
public sealed class AdOverlaySystem(AdOverlay overlay) : IFrameSystem
{
    public AdOverlay Overlay { get; } = overlay;

    public FramePhase Phase => FramePhase.Late;

    public void Step(World world)
    {
        Overlay.StepKeys(world.Input);
        Overlay.Tick(world.Time.RealDeltaTime);
    }
}
