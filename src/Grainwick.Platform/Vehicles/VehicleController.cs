using System.Numerics;
using Grainwick.Platform.Audio;
using Grainwick.Platform.Core;
using Grainwick.Platform.Physics;
using Grainwick.Platform.Rendering;
using Grainwick.Platform.Services;

namespace Grainwick.Platform.Vehicles;

/// <summary>
/// Drives a heavy vehicle on its <see cref="RigidBody"/>: throttle, brake and reverse, steering
/// that narrows with speed, and no sideways slide (each physics step keeps only the forward part
/// of the velocity and sets the yaw rate of a bicycle: speed x tan(steer) / wheelbase). The
/// controller owns the body's motion, so it turns the body's own damping off. Input comes from
/// the keyboard (arrows or WASD, Space brakes), the first gamepad (left stick steers, right
/// trigger drives, left trigger brakes and reverses, right shoulder brakes;
/// the face buttons and the d-pad stay with the menus) and the on-screen
/// <see cref="DriveButton"/>s; <see cref="Override"/> replaces all of them (autopilot, tests).
/// A frozen vehicle (kinematic body) ignores input. Its model's wheels steer and roll with it
/// (<see cref="IWheelSource"/>), and the looping "engine" sound on its object follows its revs.
/// </summary>
public class VehicleController : Behaviour, IPhysicsStepHandler, IWheelSource
{
    private const float StopSpeed = 0.3f;

    private RigidBody? _body;
    private float _throttle;
    private float _brake;
    private float _steerAnalog;
    private int _steerDigital;
    private bool _handbrake;
    private float _steer;
    private float _wheelSpin;
    private double _rolled;
    private AudioSource? _engine;
    private PhysicsSystem? _physics;

    /// <summary>Top forward speed in km/h.</summary>
    public float TopSpeedKmh { get; set; } = 25f;

    /// <summary>Top reverse speed in km/h.</summary>
    public float ReverseSpeedKmh { get; set; } = 9f;

    /// <summary>Forward acceleration at full throttle, m/s².</summary>
    public float Acceleration { get; set; } = 3f;

    /// <summary>Deceleration at full brake, m/s².</summary>
    public float BrakeDeceleration { get; set; } = 7f;

    /// <summary>Deceleration with no pedal pressed, m/s².</summary>
    public float CoastDeceleration { get; set; } = 1.2f;

    /// <summary>Distance between the axles in metres.</summary>
    public float Wheelbase { get; set; } = 2.6f;

    /// <summary>Front wheel angle at full lock when standing, degrees.</summary>
    public float MaxSteerAngle { get; set; } = 35f;

    /// <summary>Front wheel angle at full lock at top speed, degrees.</summary>
    public float SteerAngleAtTopSpeed { get; set; } = 14f;

    /// <summary>Seconds for digital steering (keys, buttons) to go from straight to full lock.</summary>
    public float SteerRampSeconds { get; set; } = 0.3f;

    /// <summary>Wheel radius in metres, for the spin that the renderer shows.</summary>
    public float WheelRadius { get; set; } = 0.55f;

    /// <summary>Gamepad stick and trigger travel that counts as nothing.</summary>
    public float DeadZone { get; set; } = 0.15f;

    /// <summary>False ignores the driver (the car coasts to a stop).</summary>
    public bool InputEnabled { get; set; } = true;

    /// <summary>When set, used instead of every input device.</summary>
    public DriveInput? Override { get; set; }

    /// <summary>Signed speed along the vehicle's forward axis, m/s.</summary>
    public float ForwardSpeed { get; private set; }

    /// <summary>Speed in km/h (not signed).</summary>
    public float SpeedKmh => MathF.Abs(ForwardSpeed) * 3.6f;

    /// <summary>Speed sideways, m/s (signed, + to the right), after the last step.</summary>
    public float LateralSpeed => _body is null ? 0f : Vector3.Dot(_body.Velocity, FlatRight());

    /// <summary>The driver's throttle of the last step, 0..1.</summary>
    public float Throttle { get; private set; }

    /// <summary>The driver's brake/reverse pedal of the last step, 0..1.</summary>
    public float Brake { get; private set; }

    /// <summary>The steering after its ramp, -1 (left) .. 1 (right).</summary>
    public float Steer => _steer;

    /// <summary>Front wheel angle in degrees, + to the right, for drawing.</summary>
    public float WheelSteerAngle { get; private set; }

    /// <summary>Wheel rotation in degrees, 0..360, for drawing.</summary>
    public float WheelSpin => _wheelSpin;

    /// <inheritdoc/>
    public float SteerDegrees => WheelSteerAngle;

    /// <summary>Metres rolled (signed) x 57.3: the model divides by each wheel's own radius.</summary>
    public float WheelSpinDegrees => (float)(_rolled * 180.0 / Math.PI);

    /// <summary>Loudness of the engine sound at full revs; the heard volume is this times <see cref="EngineVolume"/>.</summary>
    public float EngineSoundVolume { get; set; } = 0.6f;

    /// <summary>Engine sound pitch, 0.8 at idle, about 2 at top speed under throttle.</summary>
    public float EnginePitch { get; private set; } = 0.8f;

    /// <summary>Engine sound volume 0..1, following speed and load.</summary>
    public float EngineVolume { get; private set; } = 0.35f;

    /// <summary>True while the body is kinematic: the vehicle stands and ignores input.</summary>
    public bool IsFrozen => _body?.IsKinematic ?? false;

    /// <summary>The body it drives.</summary>
    public RigidBody? Body => _body;

    private float TopSpeed => MathF.Max(0.1f, TopSpeedKmh / 3.6f);

    /// <summary>The vehicle's camera configuration (follow distance and height), added with its defaults when it has none.</summary>
    public CameraSettings GetCameraSettings() => Owner.GetComponent<CameraSettings>() ?? Owner.AddComponent<CameraSettings>();

    /// <inheritdoc/>
    protected internal override void OnActivated()
    {
        _body = Owner.GetComponent<RigidBody>();
        if (_body is null)
        {
            World.Log.Error($"VehicleController on {Owner.Path} needs a RigidBody on the same object.");
            return;
        }

        _body.LinearDamping = 0f;
        _body.AngularDamping = 0f;
        _physics = PhysicsSystem.For(World);
        _physics.AddStepHandler(this);
        _engine = null;
        foreach (var source in Owner.GetComponents<AudioSource>())
        {
            if (source.Clip == "engine")
            {
                _engine = source;
                break;
            }
        }

        FollowSound();
    }

    /// <inheritdoc/>
    protected internal override void OnDeactivated()
    {
        _physics?.RemoveStepHandler(this);
        _physics = null;
        ClearInput();
        _steer = 0f;
    }

    /// <inheritdoc/>
    protected override void AfterClone()
    {
        _body = null;
        _physics = null;
        _engine = null;
        _rolled = 0;
    }

    /// <inheritdoc/>
    protected internal override void Update()
    {
        ClearInput();
        if (!InputEnabled || IsFrozen)
        {
            return;
        }

        if (Override is { } o)
        {
            _throttle = Math.Clamp(o.Throttle, 0f, 1f);
            _brake = Math.Clamp(o.Brake, 0f, 1f);
            _steerAnalog = Math.Clamp(o.Steer, -1f, 1f);
            _handbrake = o.Handbrake;
            return;
        }

        if (Ui.TopLayer.Of(World).BlocksInput)
        {
            // A full-screen ad has the player's input until it closes: the vehicle coasts to rest.
            return;
        }

        var input = World.Input;
        if (input.IsKeyDown(Key.Up) || input.IsKeyDown(Key.W))
        {
            _throttle = 1f;
        }

        if (input.IsKeyDown(Key.Down) || input.IsKeyDown(Key.S))
        {
            _brake = 1f;
        }

        if (input.IsKeyDown(Key.Left) || input.IsKeyDown(Key.A))
        {
            _steerDigital -= 1;
        }

        if (input.IsKeyDown(Key.Right) || input.IsKeyDown(Key.D))
        {
            _steerDigital += 1;
        }

        _handbrake = input.IsKeyDown(Key.Space) || input.IsGamepadButtonDown(GamepadButton.RightShoulder);
        _throttle = MathF.Max(_throttle, DeadZoned(input.GetAxis(GamepadAxis.RightTrigger)));
        _brake = MathF.Max(_brake, DeadZoned(input.GetAxis(GamepadAxis.LeftTrigger)));
        _steerAnalog = DeadZoned(input.GetAxis(GamepadAxis.LeftX));

        var buttons = DriveButton.ActiveIn(World);
        for (var i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            if (!b.IsHeld)
            {
                continue;
            }

            switch (b.Kind)
            {
                case DriveButtonKind.Throttle:
                    _throttle = 1f;
                    break;
                case DriveButtonKind.BrakeReverse:
                    _brake = 1f;
                    break;
                case DriveButtonKind.Left:
                    _steerDigital -= 1;
                    break;
                case DriveButtonKind.Right:
                    _steerDigital += 1;
                    break;
            }
        }

        _steerDigital = Math.Clamp(_steerDigital, -1, 1);
    }

    /// <inheritdoc/>
    public void BeforePhysicsStep(float dt)
    {
        if (_body is not { IsSimulated: true } body)
        {
            return;
        }

        if (body.IsKinematic)
        {
            ForwardSpeed = 0f;
            Throttle = 0f;
            Brake = 0f;
            _steer = 0f;
            WheelSteerAngle = 0f;
            FollowEngine(0f, 0f, dt);
            return;
        }

        SteerStep(dt);
        var forward = FlatForward();
        var vf = Vector3.Dot(body.Velocity, forward);
        var top = TopSpeed;
        var reverseTop = MathF.Max(0.1f, ReverseSpeedKmh / 3.6f);
        float next;
        if (_handbrake)
        {
            next = MoveTowards(vf, 0f, BrakeDeceleration * dt);
        }
        else if (_brake > 0f && vf > StopSpeed)
        {
            next = MoveTowards(vf, 0f, BrakeDeceleration * _brake * dt);
        }
        else if (_throttle > 0f)
        {
            next = vf < -0.05f
                ? MoveTowards(vf, 0f, BrakeDeceleration * _throttle * dt)
                : vf <= top * _throttle
                    ? MoveTowards(vf, top * _throttle, Acceleration * _throttle * dt)
                    : MoveTowards(vf, top * _throttle, CoastDeceleration * dt);
        }
        else if (_brake > 0f)
        {
            next = MoveTowards(vf, -reverseTop * _brake, Acceleration * 0.6f * dt);
        }
        else
        {
            next = MoveTowards(vf, 0f, CoastDeceleration * dt);
        }

        var fraction = Math.Clamp(MathF.Abs(next) / top, 0f, 1f);
        var lockAngle = MaxSteerAngle + ((SteerAngleAtTopSpeed - MaxSteerAngle) * fraction);
        WheelSteerAngle = _steer * lockAngle;

        // No sideways slide: keep the forward part only; turn like a bicycle.
        body.Velocity = forward * next;
        body.AngularVelocity = next * MathF.Tan(WheelSteerAngle * MathF.PI / 180f) / MathF.Max(0.5f, Wheelbase);
        ForwardSpeed = next;
        Throttle = _throttle;
        Brake = _brake;
        var spin = _wheelSpin + (next / MathF.Max(0.05f, WheelRadius) * dt * 180f / MathF.PI);
        _wheelSpin = ((spin % 360f) + 360f) % 360f;
        _rolled += next * dt;
        FollowEngine(fraction, MathF.Max(_throttle, next < 0f ? _brake : 0f), dt);
    }

    private void SteerStep(float dt)
    {
        var ramp = dt / MathF.Max(0.01f, SteerRampSeconds);
        if (_steerDigital != 0)
        {
            _steer = MoveTowards(_steer, _steerDigital, ramp);
        }
        else if (_steerAnalog != 0f)
        {
            _steer = _steerAnalog;
        }
        else
        {
            // Back to straight a little faster than to full lock.
            _steer = MoveTowards(_steer, 0f, ramp * 1.5f);
        }
    }

    private void FollowEngine(float speedFraction, float load, float dt)
    {
        var pitch = 0.8f + (1.0f * speedFraction) + (0.2f * load);
        var volume = 0.35f + (0.45f * speedFraction) + (0.2f * load);
        var k = 1f - MathF.Exp(-dt / 0.15f);
        EnginePitch += (pitch - EnginePitch) * k;
        EngineVolume += (Math.Clamp(volume, 0f, 1f) - EngineVolume) * k;
        FollowSound();
    }

    private void FollowSound()
    {
        if (_engine is { } e)
        {
            e.Pitch = EnginePitch;
            e.Volume = EngineVolume * EngineSoundVolume;
        }
    }

    private Vector3 FlatForward()
    {
        var f = Transform.Forward;
        var flat = new Vector3(f.X, 0f, f.Z);
        return flat.LengthSquared() > 1e-8f ? Vector3.Normalize(flat) : Vector3.UnitZ;
    }

    private Vector3 FlatRight()
    {
        var f = FlatForward();
        return new Vector3(f.Z, 0f, -f.X);
    }

    private float DeadZoned(float v)
    {
        var a = MathF.Abs(v);
        if (!float.IsFinite(v) || a <= DeadZone)
        {
            return 0f;
        }

        return MathF.CopySign(Math.Min(1f, (a - DeadZone) / MathF.Max(1e-3f, 1f - DeadZone)), v);
    }

    private void ClearInput()
    {
        _throttle = 0f;
        _brake = 0f;
        _steerAnalog = 0f;
        _steerDigital = 0;
        _handbrake = false;
    }

    private static float MoveTowards(float from, float to, float maxDelta) =>
        MathF.Abs(to - from) <= maxDelta ? to : from + MathF.CopySign(maxDelta, to - from);
}
