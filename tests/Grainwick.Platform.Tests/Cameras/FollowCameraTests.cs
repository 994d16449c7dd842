/*
 * Tests how FollowCamera picks its vehicle, trails it, avoids walls and switches views. The
 * constructor runs before each test and puts four tractors in a fresh headless world; AddCamera
 * then adds a camera that knows all four. The camera takes its target from an index in the host's
 * store, so tests write that index before adding the camera or before the next SetTarget.
 * Positions are read after stepping the host, because the camera moves with the frames.
 */
using System.Numerics;
using Grainwick.Platform.Cameras;
using Grainwick.Platform.Core;
using Grainwick.Platform.Physics;
using Grainwick.Platform.Services;
using Grainwick.Platform.Testing;
using Grainwick.Platform.Vehicles;

namespace Grainwick.Platform.Tests.Cameras;

public sealed class FollowCameraTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// The objects living in the world, in the order of the stored index: index 2 in the store
    /// means _tractors[2].
    /// </summary>
    private readonly SceneObject[] _tractors = new SceneObject[4];

    public FollowCameraTests()
    {
        for (var i = 0; i < 4; i++)
        {
            var t = new SceneObject($"Tractor{i}");
            // Twenty metres apart along X, all unrotated at z = 0, so tractor 0 sits at the origin
            // and its neighbours stay out of its camera's way.
            t.Transform.Position = new Vector3(i * 20f, 0f, 0f);
            t.AddComponent<Collider>().Size = new Vector3(2.5f, 2f, 4f);
            t.AddComponent<RigidBody>();
            t.AddComponent<VehicleController>();
            _tractors[i] = _host.World.Scenes.AddRoot(t);
        }
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Vehicles and key are set before AddRoot because the camera chooses its target as it enters
    /// the world; tests read Target straight afterwards without a step. A null key leaves the
    /// component's own default in place.
    /// </summary>
    private FollowCamera AddCamera(string? key = null)
    {
        var o = new SceneObject("Main Camera");
        var camera = o.AddComponent<FollowCamera>();
        camera.Vehicles = [.. _tractors];
        camera.VehicleKey = key ?? camera.VehicleKey;
        _host.World.Scenes.AddRoot(o);
        return camera;
    }

    [Theory]
    [InlineData(0, 2)]
    [InlineData(2, 0)]
    [InlineData(3, 1)]
    [InlineData(1, 1)]
    public void The_camera_follows_the_tractor_stored_under_SelectedVehicle_whatever_vehicle_it_is_handed(int selected, int handed)
    {
        _host.Store.SetInt("SelectedVehicle", selected);
        var camera = AddCamera();
        Assert.Same(_tractors[selected], camera.Target);

        camera.SetTarget(_tractors[handed]);
        // The handed tractor only triggers a new look at the store; it does not win over a valid
        // stored index.
        Assert.Same(_tractors[selected], camera.Target);
        _host.Step(5);
        // Compared on the ground plane only, since the look-at point may sit above the tractor's
        // origin.
        Assert.InRange(Vector2.Distance(Flat(camera.LookAt), Flat(_tractors[selected].Transform.Position)), 0f, 0.01f);

        // A new choice in the store counts from the next hand-over.
        _host.Store.SetInt("SelectedVehicle", (selected + 1) % 4);
        camera.SetTarget(_tractors[handed]);
        // The modulo wraps the last tractor round to the first: 3 becomes 0.
        Assert.Same(_tractors[(selected + 1) % 4], camera.Target);
    }

    [Fact]
    public void A_camera_with_its_own_vehicle_key_reads_that_key_only()
    {
        _host.Store.SetInt("SelectedVehicle", 0);
        _host.Store.SetInt("GaragePick", 2);
        var camera = AddCamera("GaragePick");
        Assert.Same(_tractors[2], camera.Target);

        _host.Store.SetInt("SelectedVehicle", 3);
        camera.SetTarget(_tractors[0]);
        Assert.Same(_tractors[2], camera.Target);
    }

    [Fact]
    public void A_stored_index_that_names_no_vehicle_keeps_the_handed_one_and_says_so()
    {
        // Valid indices are 0 to 3, so 7 names nothing. The handed tractor is then the fallback,
        // and the log line names both the bad index and the vehicle count.
        _host.Store.SetInt("SelectedVehicle", 7);
        var camera = AddCamera();
        camera.SetTarget(_tractors[1]);

        Assert.Same(_tractors[1], camera.Target);
        Assert.Contains(_host.LogLines, l => l.Contains("no vehicle 7 among its 4", StringComparison.Ordinal));
    }

    [Fact]
    public void It_follows_smoothly_at_the_vehicles_distance_and_height()
    {
        var camera = AddCamera();
        var settings = _tractors[0].GetComponent<VehicleController>()!.GetCameraSettings();
        // Repeated calls must return the same object, or the changes made below would land on a
        // copy that the camera does not read.
        Assert.Same(settings, _tractors[0].GetComponent<VehicleController>()!.GetCameraSettings());
        settings.Distance = 10.5f;
        settings.Height = 3f;
        _host.Step(2);
        AssertBehind(camera, _tractors[0], 10.5f, 3f);

        // A sudden jump of the tractor: the camera lags, then catches up.
        _tractors[0].Transform.Position = new Vector3(0f, 0f, 30f);
        _host.Step(1);
        var lag = Vector3.Distance(camera.Position, _tractors[0].Transform.Position);
        // The camera starts at z = -10.5. Standing still it would be over 40 m from the tractor at
        // z = 30, and moving along rigidly about 10.9 m, so 20 m separates lagging from jumping.
        Assert.True(lag > 20f, $"the camera jumped along ({lag} m)");
        _host.Step(120);
        AssertBehind(camera, _tractors[0], 10.5f, 3f);
    }

    [Fact]
    public void It_never_sinks_below_half_a_metre()
    {
        var camera = AddCamera();
        // With the tractor at ground level, height 0 would put the camera at y = 0; the floor of
        // 0.5 must win.
        _tractors[0].AddComponent<CameraSettings>().Height = 0f;
        _host.Step(10);
        Assert.Equal(0.5f, camera.Position.Y, 0.001f);
    }

    [Fact]
    public void A_wall_between_camera_and_tractor_pulls_the_camera_in_but_a_trigger_does_not()
    {
        var camera = AddCamera();
        var wall = new SceneObject("Wall");
        wall.Transform.Position = new Vector3(0f, 0f, -4f);
        wall.AddComponent<Collider>().Size = new Vector3(10f, 3f, 0.5f);
        _host.World.Scenes.AddRoot(wall);
        var patch = new SceneObject("Patch");
        // The trigger lies nearer to the tractor than the wall does. If it blocked the view, the
        // camera would end up in front of it and miss the expected range.
        patch.Transform.Position = new Vector3(0f, 0f, -2.5f);
        var trigger = patch.AddComponent<Collider>();
        trigger.IsTrigger = true;
        _host.World.Scenes.AddRoot(patch);
        _host.Step(3);

        // Wall face at z = -3.75; the camera keeps its margin in front of it.
        Assert.InRange(camera.Position.Z, -3.75f + 0.29f, -3.4f);

        wall.SetActive(false);
        _host.Step(3);
        // Without the wall the camera returns to its full default distance of 7.5, although the
        // trigger is still in the line of sight.
        Assert.Equal(-7.5f, camera.Position.Z, 0.05f);
    }

    [Fact]
    public void C_cycles_chase_close_and_high()
    {
        var camera = AddCamera();
        _host.Step(2);
        var views = new List<(CameraView View, float Distance, float Height)>();
        for (var i = 0; i < 4; i++)
        {
            // Snap removes the smoothing, so each reading is the view's resting place and not a
            // point on the way there.
            camera.Snap();
            _host.Step(1);
            // Tractor 0 stands at the origin looking along +Z, so the negated Z is the distance
            // behind it.
            views.Add((camera.View, -camera.Position.Z, camera.Position.Y));
            _host.Input.Press(Key.C);
            _host.Step(1);
            // The key is let go each round so that the next Press counts as a new one and moves on
            // by one view.
            _host.Input.Release(Key.C);
        }

        Assert.Equal([CameraView.Chase, CameraView.Close, CameraView.High, CameraView.Chase], views.Select(v => v.View));
        Assert.True(views[1].Distance < views[0].Distance && views[1].Height < views[0].Height);
        Assert.True(views[2].Distance > views[0].Distance && views[2].Height > views[0].Height);
        // An exact comparison, floats included: three presses must lead back to the very same
        // chase position.
        Assert.Equal(views[0], views[3]);
    }

    [Fact]
    public void The_renderer_finds_the_active_camera()
    {
        var camera = AddCamera();
        Assert.Same(camera, FollowCamera.ActiveIn(_host.World));
        camera.Owner.SetActive(false);
        // An inactive camera object is not found, and with no other camera the answer is null.
        Assert.Null(FollowCamera.ActiveIn(_host.World));
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    /// <summary>
    /// Valid only for an unrotated tractor, since "behind" is taken as minus Z in the world. A
    /// tractor at z = 30 with distance 10.5 and height 3 expects the camera at z = 19.5, y = 3.
    /// </summary>
    private static void AssertBehind(FollowCamera camera, SceneObject tractor, float distance, float height)
    {
        var t = tractor.Transform.Position;
        Assert.Equal(t.X, camera.Position.X, 0.05f);
        Assert.Equal(t.Z - distance, camera.Position.Z, 0.05f);
        Assert.Equal(t.Y + height, camera.Position.Y, 0.05f);
    }
}
