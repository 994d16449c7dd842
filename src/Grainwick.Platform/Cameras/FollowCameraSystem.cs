/*
 * Keeps a world's active follow cameras in activation order and moves each in turn every frame; a
 * camera joins through For and Add on activation and leaves through Remove on deactivation.
 */
using Grainwick.Platform.Core;

namespace Grainwick.Platform.Cameras;

/// <summary>Moves the active follow cameras in the late phase, after the physics wrote the poses.</summary>
public sealed class FollowCameraSystem : IFrameSystem
{
    private readonly List<FollowCamera> _cameras = [];

    public FramePhase Phase => FramePhase.Late;

    internal FollowCamera? First => _cameras.Count > 0 ? _cameras[0] : null;

    public static FollowCameraSystem For(World world)
    {
        var system = world.GetSystem<FollowCameraSystem>();
        if (system is null)
        {
            system = new FollowCameraSystem();
            world.AddSystem(system);
        }

        return system;
    }

    public void Step(World world)
    {
        // With a delta of 0, Follow still aims and can snap; only the smoothing step is skipped.
        var dt = world.Time.DeltaTime;
        for (var i = 0; i < _cameras.Count; i++)
        {
            var camera = _cameras[i];
            // Caught per camera, so the cameras after one that throws still move this frame.
            try
            {
                camera.Follow(dt);
            }
            catch (Exception ex)
            {
                world.Lifecycle.ReportException(camera, "Follow", ex);
            }
        }
    }

    internal void Add(FollowCamera camera)
    {
        // Remove takes out a single entry, so a duplicate would keep a deactivated camera moving.
        if (!_cameras.Contains(camera))
        {
            _cameras.Add(camera);
        }
    }

    internal void Remove(FollowCamera camera) => _cameras.Remove(camera);
}
