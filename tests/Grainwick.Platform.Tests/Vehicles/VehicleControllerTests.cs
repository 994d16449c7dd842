/*
 * Drives a tractor through a headless world and checks its speed, steering, braking, engine values
 * and contacts. Every test gets a fresh host from its own class instance, sets input by key,
 * gamepad axis, on-screen button or Override, steps frames of 1/60 second and then reads the
 * controller and the transform. Objects are added as scene roots and not instantiated from a
 * template, so the references a test holds are the live ones. A second class pulls a plough over a
 * grid of trigger patches to check which of them react.
 */
using System.Numerics;
using Grainwick.Platform.Core;
using Grainwick.Platform.Physics;
using Grainwick.Platform.Services;
using Grainwick.Platform.Testing;
using Grainwick.Platform.Ui;
using Grainwick.Platform.Vehicles;

namespace Grainwick.Platform.Tests.Vehicles;

public sealed class VehicleControllerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly SceneObject _tractor;
    private readonly VehicleController _vehicle;

    public VehicleControllerTests()
    {
        _tractor = new SceneObject("Tractor");
        // Four long, so the front face lies 2 ahead of the position; the stopping point in the
        // wall test depends on it.
        _tractor.AddComponent<Collider>().Size = new Vector3(2.5f, 2f, 4f);
        _tractor.AddComponent<RigidBody>().Mass = 4000f;
        _vehicle = _tractor.AddComponent<VehicleController>();
        _host.World.Scenes.AddRoot(_tractor);
        // Test bodies start with one frame already run, and some of them use the vehicle's Body
        // straight away.
        _host.Step();
    }

    /// <summary>
    /// The ways of asking for full throttle, each of which has to give the same result in the top
    /// speed test.
    /// </summary>
    public enum Source
    {
        KeyUp,
        KeyW,
        GamepadTrigger,
        OnScreenButton,
    }

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(Source.KeyUp, 25f)]
    [InlineData(Source.KeyW, 25f)]
    [InlineData(Source.GamepadTrigger, 25f)]
    [InlineData(Source.OnScreenButton, 25f)]
    [InlineData(Source.KeyW, 12f)]
    public void Full_throttle_on_flat_ground_reaches_the_top_speed_and_holds_it(Source source, float topKmh)
    {
        // The row with 12 shows that the limit follows this property and is not fixed at 25.
        _vehicle.TopSpeedKmh = topKmh;
        // Stays null for keys and gamepad, which hold their state after one call; only the
        // on-screen button is reported again before each frame.
        DriveButton? button = null;
        switch (source)
        {
            case Source.KeyUp:
                _host.Input.Press(Key.Up);
                break;
            case Source.KeyW:
                _host.Input.Press(Key.W);
                break;
            case Source.GamepadTrigger:
                _host.Input.SetAxis(GamepadAxis.RightTrigger, 1f);
                break;
            case Source.OnScreenButton:
                var o = new SceneObject("Gas");
                button = o.AddComponent<DriveButton>();
                button.Kind = DriveButtonKind.Throttle;
                _host.World.Scenes.AddRoot(o);
                break;
        }

        // Ten seconds, enough to get from rest to within 2 percent of the top speed.
        for (var i = 0; i < 60 * 10; i++)
        {
            button?.SetPointer(true);
            _host.Step();
        }

        // For 25 km/h this accepts 24.5 to 25.025, so overshoot is held far tighter than
        // shortfall.
        Assert.InRange(_vehicle.SpeedKmh, topKmh * 0.98f, topKmh * 1.001f);

        // Held: the distance of the next second matches the top speed, straight ahead (+Z).
        var before = _tractor.Transform.Position;
        for (var i = 0; i < 60; i++)
        {
            button?.SetPointer(true);
            _host.Step();
        }

        var moved = _tractor.Transform.Position - before;
        // Dividing by 3.6 turns km/h into m/s: 25 km/h is 6.94 m in this second, and 6.74 to 7.01
        // passes.
        Assert.InRange(moved.Z, topKmh / 3.6f * 0.97f, topKmh / 3.6f * 1.01f);
        Assert.InRange(MathF.Abs(moved.X), 0f, 0.01f);
        Assert.InRange(_vehicle.SpeedKmh, topKmh * 0.98f, topKmh * 1.001f);
    }

    [Theory]
    [InlineData(DriveButtonKind.Throttle, 1f, 0f)]
    [InlineData(DriveButtonKind.BrakeReverse, -1f, 0f)]
    [InlineData(DriveButtonKind.Left, 0f, -1f)]
    [InlineData(DriveButtonKind.Right, 0f, 1f)]
    public void An_on_screen_button_drives_while_the_pointer_is_down_over_it(DriveButtonKind kind, float speedSign, float steer)
    {
        var o = new SceneObject(kind.ToString());
        var button = o.AddComponent<DriveButton>();
        button.Kind = kind;
        _host.World.Scenes.AddRoot(o);

        for (var i = 0; i < 120; i++)
        {
            button.SetPointer(true);
            _host.Step();
        }

        Assert.True(button.IsHeld);
        // The sign is 0 only for a speed of exactly 0, so the steering rows also prove that
        // steering alone does not move the vehicle.
        Assert.Equal(speedSign, MathF.Sign(_vehicle.ForwardSpeed));
        Assert.Equal(steer, _vehicle.Steer);

        // Lifted, or hidden while held: it lets go.
        button.SetPointer(false);
        Assert.False(button.IsHeld);
        button.SetPointer(true);
        o.SetActive(false);
        Assert.False(button.IsHeld);
        // A pointer reported on an inactive button must not take hold again.
        button.SetPointer(true);
        Assert.False(button.IsHeld);
        // One second is given for the steering to return to exactly 0 after the button lets go.
        _host.Step(60);
        Assert.Equal(0f, _vehicle.Steer);
    }

    [Fact]
    public void A_full_lock_turn_at_top_speed_keeps_the_sideways_speed_under_five_percent()
    {
        _host.Input.Press(Key.W);
        // Eight seconds of throttle bring the tractor up to speed before the turn begins.
        _host.Step(60 * 8);
        var startYaw = _tractor.Transform.EulerAngles.Y;

        _host.Input.Press(Key.D);
        var worst = 0f;
        for (var i = 0; i < 60 * 4; i++)
        {
            _host.Step();
            var v = _vehicle.Body!.Velocity;
            // Projecting the velocity on the vehicle's own axes separates travel from sliding,
            // whatever the current heading.
            var forward = Vector3.Dot(v, _tractor.Transform.Forward);
            var sideways = Vector3.Dot(v, _tractor.Transform.Right);
            // Also protects the ratio below, which would blow up if the forward speed came near 0.
            Assert.True(forward > 5f, $"forward speed fell to {forward}");
            // Keeps the worst frame, so a brief slide counts too; at 6.9 m/s forward the 5 percent
            // limit allows just under 0.35 m/s sideways.
            worst = MathF.Max(worst, MathF.Abs(sideways) / forward);
        }

        Assert.True(worst < 0.05f, $"sideways speed reached {worst:P1} of the forward speed");

        // It did turn right, at the narrowed lock of top speed.
        Assert.Equal(1f, _vehicle.Steer);
        // Steer is the full input of 1, yet the wheels reach only the smaller top speed angle, to
        // within 0.5.
        Assert.Equal(_vehicle.SteerAngleAtTopSpeed, _vehicle.WheelSteerAngle, 0.5f);
        Assert.NotEqual(startYaw, _tractor.Transform.EulerAngles.Y);
        Assert.True(_tractor.Transform.Position.X > 5f, "a right turn heads towards +X");
    }

    [Fact]
    public void Braking_stops_the_tractor_and_holding_the_brake_then_reverses()
    {
        _host.Input.Press(Key.W);
        _host.Step(60 * 8);
        _host.Input.Release(Key.W);

        _host.Input.Press(Key.Space);
        var start = _tractor.Transform.Position;
        // Waits for exactly 0, so braking must settle there and not merely come close, within 120
        // frames or two seconds.
        Assert.True(_host.RunUntil(() => _vehicle.ForwardSpeed == 0f, 120), $"still at {_vehicle.SpeedKmh} km/h");
        // From about 6.94 m/s, stopping in 2 to 5 m means an average deceleration of roughly 12
        // down to 4.8 m/s².
        Assert.InRange((_tractor.Transform.Position - start).Length(), 2f, 5f);
        var stoppedAt = _tractor.Transform.Position;
        _host.Step(60);
        // Space is still held here, so unlike S it must keep the tractor still and never reverse
        // it.
        Assert.Equal(stoppedAt, _tractor.Transform.Position);
        _host.Input.Release(Key.Space);

        // The brake pedal (S) stops first, then backs up to the reverse top speed.
        _host.Input.Press(Key.S);
        _host.Step(60 * 6);
        // Reverse speed is negative, so the faster bound comes first: a limit of 3.6 km/h would
        // accept -1.01 to -0.95 m/s.
        Assert.InRange(_vehicle.ForwardSpeed, -_vehicle.ReverseSpeedKmh / 3.6f - 0.01f, -_vehicle.ReverseSpeedKmh / 3.6f * 0.95f);
        Assert.True(_tractor.Transform.Position.Z < stoppedAt.Z - 5f);
    }

    [Fact]
    public void Digital_steering_ramps_and_the_lock_narrows_with_speed()
    {
        _host.Input.Press(Key.Left);
        _host.Step(1);
        // A key has no half positions, so the controller builds the steering up over time; the
        // first frame may give at most a tenth of it.
        Assert.InRange(_vehicle.Steer, -0.1f, -0.01f);
        _host.Step(20);
        // Full lock after 21 frames in all, which takes an average of at least 1/21, about 0.048,
        // per frame.
        Assert.Equal(-1f, _vehicle.Steer);
        Assert.Equal(-_vehicle.MaxSteerAngle, _vehicle.WheelSteerAngle, 0.01f);

        // Standing still it does not turn: the yaw rate comes from the speed.
        Assert.Equal(0f, _tractor.Transform.EulerAngles.Y, 0.01f);
        _host.Input.Release(Key.Left);
        _host.Step(30);
        // Releasing the key brings the steering back to exactly 0 within half a second, with no
        // remainder.
        Assert.Equal(0f, _vehicle.Steer);
    }

    [Theory]
    [InlineData(0.1f, 0f)]
    [InlineData(-0.1f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(-1f, -1f)]
    public void The_gamepad_stick_steers_past_its_dead_zone(float stick, float expected)
    {
        _host.Input.SetAxis(GamepadAxis.LeftX, stick);
        // Two frames must be enough for full lock here, whereas a key gives at most 0.1 in its
        // first frame.
        _host.Step(2);
        Assert.Equal(expected, _vehicle.Steer, 0.001f);
    }

    /// <summary>
    /// A pull of 0.1 counts as nothing, and 0.575 gives 0.5 and not 0.575, so the range past the
    /// dead zone is rescaled. A linear rescale with a dead zone of 0.15 fits: (0.575 - 0.15) / (1 -
    /// 0.15) = 0.5.
    /// </summary>
    [Theory]
    [InlineData(GamepadAxis.RightTrigger, 0.1f, 0f, 0f)]
    [InlineData(GamepadAxis.RightTrigger, 1f, 1f, 0f)]
    [InlineData(GamepadAxis.LeftTrigger, 0.1f, 0f, 0f)]
    [InlineData(GamepadAxis.LeftTrigger, 0.575f, 0f, 0.5f)]
    public void Gamepad_triggers_drive_and_brake_past_their_dead_zone(GamepadAxis axis, float value, float throttle, float brake)
    {
        _host.Input.SetAxis(axis, value);
        _host.Step(2);
        Assert.Equal(throttle, _vehicle.Throttle, 0.001f);
        Assert.Equal(brake, _vehicle.Brake, 0.001f);
    }

    [Fact]
    public void A_frozen_vehicle_ignores_input()
    {
        // Freezing is done on the body, and the controller has to respect it: even the wheels stay
        // straight with D held.
        _vehicle.Body!.IsKinematic = true;
        _host.Input.Press(Key.W);
        _host.Input.Press(Key.D);
        _host.Step(120);

        Assert.Equal(Vector3.Zero, _tractor.Transform.Position);
        Assert.Equal(0f, _vehicle.ForwardSpeed);
        Assert.Equal(0f, _vehicle.WheelSteerAngle);
    }

    [Fact]
    public void A_full_screen_ad_takes_the_keys_until_it_closes()
    {
        var ad = new BlockingLayer { Blocks = true };
        TopLayer.Of(_host.World).Add(ad);
        _host.Input.Press(Key.W);
        _host.Step(60);
        Assert.Equal(0f, _vehicle.Throttle);
        Assert.Equal(Vector3.Zero, _tractor.Transform.Position);

        // W was pressed once and is still down, so the vehicle must pick it up without a new press
        // when the layer stops blocking.
        ad.Blocks = false;
        _host.Step(60);
        Assert.True(_vehicle.ForwardSpeed > 1f);
    }

    /// <summary>
    /// A top layer that draws nothing and only switches input blocking on and off.
    /// </summary>
    private sealed class BlockingLayer : ITopLayerDrawer
    {
        public bool Blocks { get; set; }

        public bool BlocksInput => Blocks;

        public void Draw(IUiPainter painter, Vector2 screen)
        {
        }
    }

    [Fact]
    public void Wheel_spin_and_engine_follow_the_speed()
    {
        _host.Step(30);
        var idlePitch = _vehicle.EnginePitch;
        var idleVolume = _vehicle.EngineVolume;
        // The wheels must not creep during the half second at idle, which also supplies the
        // baseline for pitch and volume.
        Assert.Equal(0f, _vehicle.WheelSpin);

        _host.Input.Press(Key.W);
        _host.Step(60 * 6);
        Assert.True(_vehicle.EnginePitch > idlePitch + 0.8f, $"pitch {_vehicle.EnginePitch} vs idle {idlePitch}");
        Assert.True(_vehicle.EngineVolume > idleVolume + 0.4f);
        var spin = _vehicle.WheelSpin;
        _host.Step(1);

        // One frame at 25 km/h turns a 0.55 m wheel by v / r * dt radians.
        var expected = 25f / 3.6f / _vehicle.WheelRadius / 60f * 180f / MathF.PI;
        // Spin is an angle that wraps at 360, so the difference is wrapped too: from 355 to 7.06
        // gives -347.94, plus 360 is 12.06, the step expected for a radius of 0.55.
        Assert.Equal(expected, ((_vehicle.WheelSpin - spin) + 360f) % 360f, 0.5f);
    }

    [Fact]
    public void A_wall_stops_the_tractor_and_reports_the_collision()
    {
        var wall = new SceneObject("Wall");
        wall.Transform.Position = new Vector3(0f, 0f, 10f);
        wall.AddComponent<Collider>().Size = new Vector3(20f, 2f, 1f);
        _host.World.Scenes.AddRoot(wall);
        _host.Input.Press(Key.W);
        _host.Step(60 * 6);

        // The wall's near face is at 10 - 0.5 = 9.5 and the tractor's front is 2 ahead of its
        // centre, so contact is at 7.5; up to 7.6 allows a slight overlap.
        Assert.InRange(_tractor.Transform.Position.Z, 7f, 7.6f);
        // The throttle is still held, so the speed has to come from the blocked motion and not
        // from the input.
        Assert.InRange(_vehicle.SpeedKmh, 0f, 1f);
    }
}

public sealed class FieldWorkTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_plough_driven_across_a_field_works_each_patch_under_it_once()
    {
        var field = new SceneObject("Field");
        for (var x = -5; x <= 5; x++)
        {
            for (var z = 0; z < 10; z++)
            {
                var patch = new SceneObject($"Patch{x}_{z}");
                // Eleven columns by ten rows, one unit apart, with the first row at z = 10, well
                // ahead of the tractor.
                patch.Transform.LocalPosition = new Vector3(x, 0f, 10f + z);
                var c = patch.AddComponent<Collider>();
                // Sized 0.9 on a grid of 1, so neighbouring patches stay 0.1 apart and do not
                // overlap.
                c.Size = new Vector3(0.9f, 0.2f, 0.9f);
                c.IsTrigger = true;
                patch.AddComponent<WorkedPatch>();
                patch.SetParent(field);
            }
        }

        _host.World.Scenes.AddRoot(field);
        var tractor = new SceneObject("Tractor") { Tag = "Player" };
        tractor.AddComponent<Collider>().Size = new Vector3(2f, 2f, 4f);
        tractor.AddComponent<RigidBody>();
        var vehicle = tractor.AddComponent<VehicleController>();
        var plough = new SceneObject("Plough") { Tag = "Plougher" };
        plough.Transform.LocalPosition = new Vector3(0f, 0f, -3f);
        // Half the width is 1.2: patches at x = 1 begin at 0.55 and are touched, those at x = 2
        // begin at 1.55 and are missed.
        plough.AddComponent<Collider>().Size = new Vector3(2.4f, 0.5f, 0.8f);
        plough.SetParent(tractor);
        _host.World.Scenes.AddRoot(tractor);
        PhysicsSystem.For(_host.World).Prewarm();

        // Feeds the controller directly, so this test needs no simulated key.
        vehicle.Override = new DriveInput(1f, 0f, 0f);
        // The plough's front edge trails the tractor's centre by 2.6, so the last row, starting at
        // 18.55, is reached once the tractor passes z = 21.15.
        _host.Step(60 * 6);

        var patches = field.GetComponentsInChildren<WorkedPatch>();
        var worked = patches.Where(p => p.WorkedBy is not null).ToList();

        // The plough (2.4 m wide) covers the columns x = -1, 0, 1 over all ten rows; the body touches more but is not a plough.
        Assert.Equal(30, worked.Count);
        Assert.All(worked, p => Assert.Equal("Plougher", p.WorkedBy));
        Assert.All(worked, p => Assert.InRange(p.Transform.Position.X, -1f, 1f));
        // Covers the patches that were not worked as well, so one entered twice would fail here.
        Assert.All(patches, p => Assert.InRange(p.Entries, 0, 1));
        Assert.Equal(0, _host.World.Lifecycle.ExceptionCount);
    }

    /// <summary>Reacts once to a plough, as a field patch does, and switches its trigger off.</summary>
    public sealed class WorkedPatch : Behaviour
    {
        public string? WorkedBy { get; private set; }

        public int Entries { get; private set; }

        protected internal override void OnTriggerEnter(Collider other)
        {
            // The tractor's body runs ahead of the plough and enters first; without this check it
            // would switch the patch off before the plough arrives.
            if (other.Owner.Tag != "Plougher")
            {
                return;
            }

            Entries++;
            WorkedBy = other.Owner.Tag;
            // Switched off from inside the callback, so the same plough cannot enter the patch a
            // second time.
            Owner.GetComponent<Collider>()!.Enabled = false;
        }
    }
}
