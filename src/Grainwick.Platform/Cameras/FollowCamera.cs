using System.Numerics;
using Grainwick.Platform.Core;
using Grainwick.Platform.Physics;
using Grainwick.Platform.Rendering;
using Grainwick.Platform.Services;
using Grainwick.Platform.Vehicles;

namespace Grainwick.Platform.Cameras;

/// <summary>
/// The driving camera. It holds the list of the vehicles and always targets the one whose index
/// is stored under <see cref="VehicleKey"/>: when it is created, and again whenever a vehicle is
/// handed to it (<see cref="SetTarget"/>), whatever vehicle that was. It follows smoothly from
/// behind at the target's <see cref="CameraSettings"/> (distance, height), never sinks below
/// <see cref="MinHeight"/> and is pulled in front of solid colliders between it and the target.
/// It moves after the physics each frame and places the drawn <see cref="Camera"/>: the one on
/// its own object, or else the world's main camera.
/// </summary>
public class FollowCamera : Behaviour
{
    /// <summary>The store key <see cref="VehicleKey"/> starts with.</summary>
    public const string SelectedVehicleKey = "SelectedVehicle";

    private static readonly CameraSettings Defaults = new();
    private Vector3 _smoothed;
    private bool _snap = true;

    /// <summary>The vehicles in vehicle-index order.</summary>
    public SceneObject?[] Vehicles { get; set; } = [];

    /// <summary>The store key of the selected vehicle's index.</summary>
    public string VehicleKey { get; set; } = SelectedVehicleKey;

    /// <summary>The vehicle followed now.</summary>
    public SceneObject? Target { get; private set; }

    public CameraView View { get; set; } = CameraView.Chase;

    /// <summary>Seconds for the camera to close most of the gap to where it wants to be.</summary>
    public float Smoothing { get; set; } = 0.25f;

    /// <summary>Lowest height of the camera above the ground (y = 0).</summary>
    public float MinHeight { get; set; } = 0.5f;

    /// <summary>Distance kept in front of a wall that hides the target.</summary>
    public float WallMargin { get; set; } = 0.3f;

    /// <summary>Field of view of the chase view, degrees (vertical).</summary>
    public float BaseFieldOfView { get; set; } = 60f;

    /// <summary>Where the camera is, after the last frame.</summary>
    public Vector3 Position { get; private set; }

    /// <summary>The point it looks at.</summary>
    public Vector3 LookAt { get; private set; }

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView => View switch
    {
        CameraView.Close => BaseFieldOfView + 5f,
        CameraView.High => BaseFieldOfView - 5f,
        _ => BaseFieldOfView,
    };

    /// <summary>The first active follow camera of the world, for the renderer.</summary>
    public static FollowCamera? ActiveIn(World world) => world.GetSystem<FollowCameraSystem>()?.First;

    /// <summary>
    /// Hands a vehicle to the camera. It takes the vehicle stored under <see cref="VehicleKey"/> instead;
    /// only when that index names no vehicle of <see cref="Vehicles"/> does it keep the one handed.
    /// </summary>
    public void SetTarget(SceneObject? vehicle)
    {
        var index = World.Store.GetInt(VehicleKey);
        var chosen = index >= 0 && index < Vehicles.Length ? Vehicles[index] : null;
        if (chosen is null)
        {
            World.Log.Warning($"FollowCamera on {Owner.Path}: no vehicle {index} among its {Vehicles.Length}; following {(vehicle is null ? "nothing" : vehicle.Path)}.");
            chosen = vehicle;
        }

        if (chosen != Target)
        {
            Target = chosen;
            _snap = true;
        }
    }

    /// <summary>Steps to the next view.</summary>
    public void CycleView()
    {
        View = View switch
        {
            CameraView.Chase => CameraView.Close,
            CameraView.Close => CameraView.High,
            _ => CameraView.Chase,
        };
    }

    /// <summary>Puts the camera where it wants to be at once (after a teleport, a new level).</summary>
    public void Snap() => _snap = true;

    /// <inheritdoc/>
    protected internal override void OnCreated() => SetTarget(null);

    /// <inheritdoc/>
    protected internal override void OnActivated() => FollowCameraSystem.For(World).Add(this);

    /// <inheritdoc/>
    protected internal override void OnDeactivated() => World.GetSystem<FollowCameraSystem>()?.Remove(this);

    /// <inheritdoc/>
    protected internal override void Update()
    {
        var input = World.Input;
        if (Ui.TopLayer.Of(World).BlocksInput)
        {
            return;
        }

        if (input.WasKeyPressed(Key.C) || input.WasGamepadButtonPressed(GamepadButton.North))
        {
            CycleView();
        }
    }

    /// <summary>Moves the camera after the physics (called by the camera system).</summary>
    internal void Follow(float dt)
    {
        if (Target is not { } target)
        {
            return;
        }

        var settings = target.GetComponent<CameraSettings>() ?? Defaults;
        var (distance, height) = View switch
        {
            CameraView.Close => (settings.Distance * 0.6f, settings.Height * 0.6f),
            CameraView.High => (settings.Distance * 1.3f, settings.Height * 2.2f),
            _ => (settings.Distance, settings.Height),
        };

        var t = target.Transform;
        var origin = t.Position;
        var f = t.Forward;
        var forward = new Vector3(f.X, 0f, f.Z);
        forward = forward.LengthSquared() > 1e-8f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        var wanted = origin - (forward * distance) + new Vector3(0f, height, 0f);
        LookAt = origin + new Vector3(0f, settings.LookHeight, 0f);
        if (_snap || !float.IsFinite(_smoothed.X))
        {
            _smoothed = wanted;
            _snap = false;
        }
        else if (dt > 0f)
        {
            var k = 1f - MathF.Exp(-dt / MathF.Max(0.01f, Smoothing));
            _smoothed += (wanted - _smoothed) * k;
        }

        Position = Clear(_smoothed, target);
        if ((Owner.GetComponent<Camera>() ?? Camera.Main(World)) is { } drawn)
        {
            drawn.Transform.Position = Position;
            drawn.LookAt(LookAt);
            drawn.FieldOfView = FieldOfView;
        }
    }

    private Vector3 Clear(Vector3 wanted, SceneObject target)
    {
        var position = wanted;
        if (World.GetSystem<PhysicsSystem>() is { } physics)
        {
            var from = new Vector3(LookAt.X, position.Y, LookAt.Z);
            var body = target.GetComponent<RigidBody>();
            if (physics.Raycast(from, position, out var hit, includeTriggers: false, ignore: body))
            {
                var toCamera = position - from;
                var flat = new Vector2(toCamera.X, toCamera.Z);
                var length = flat.Length();
                var keep = MathF.Max(0f, hit.Distance - WallMargin) / MathF.Max(1e-4f, length);
                position = from + (toCamera * keep);
            }
        }

        position.Y = MathF.Max(position.Y, MinHeight);
        return position;
    }

    /// <inheritdoc/>
    protected override void AfterClone()
    {
        Target = null;
        _snap = true;
    }
}
