/*
 * Plays the test-ground scenes in a headless host and checks the field, plough, seeder, on-screen
 * controls and messages through the objects a player would see change. The constructor loads
 * "Sandbox" into a shared host, and the helper members look objects up in it by path. The long
 * driving test is one continuous run in which each stage begins where the last one left the
 * tractor, so its steps can't be reordered. Tests of other scenes create a host of their own and
 * dispose it themselves.
 */
using System.Numerics;
using Grainwick.Game.TestGround;
using Grainwick.Platform.Cameras;
using Grainwick.Platform.Core;
using Grainwick.Platform.Rendering;
using Grainwick.Platform.Services;
using Grainwick.Platform.Testing;
using Grainwick.Platform.Ui;
using Grainwick.Platform.Vehicles;

namespace Grainwick.Game.Tests.TestGround;

/// <summary>The real test-ground scene, played headless with keys and buttons as a player would.</summary>
public sealed class SandboxPlayTests : IDisposable
{
    /// <summary>
    /// Patches along one edge of the square field, 900 in all. PatchAt also uses it as the row
    /// length when it works out a patch's number.
    /// </summary>
    private const int Side = 30;
    private readonly HeadlessHost _host = TestGroundHost.Create();

    /// <summary>
    /// xUnit builds a new instance for each test case, so no test sees a tractor moved or a field
    /// ploughed by another. The two steps let the scene run before the first assertion.
    /// </summary>
    public SandboxPlayTests()
    {
        UiSystem.EnsureIn(_host.World);
        _host.LoadScene("Sandbox");
        _host.Step(2);
    }

    /// <summary>
    /// Looked up again on each use, like the two properties below, so values read through it are
    /// current after every step.
    /// </summary>
    private SceneObject Tractor => _host.Get("/Tractor0");

    private FieldProgress Field => _host.Get("/Field").GetComponent<FieldProgress>()!;

    private PloughLift Plough => _host.Get("/Tractor0/Plough").GetComponent<PloughLift>()!;

    /// <summary>
    /// False both for an object that is missing and for one hidden by itself or by a parent, so a
    /// renamed path makes the negative checks pass without testing anything.
    /// </summary>
    private bool IsActive(string path) => _host.World.Find(path) is { ActiveInHierarchy: true };

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Driving_to_the_field_ploughing_across_it_hitching_the_seeder_and_reaching_water_and_finish()
    {
        Assert.Equal(Side * Side, Field.Total);
        Assert.Equal(0, Field.Worked);
        Assert.True(IsActive("/Canvas/LowerPlough"));
        Assert.False(IsActive("/Canvas/RaisePlough"));
        Assert.False(IsActive("/Canvas/Attach"));
        Assert.False(IsActive("/Canvas/MessagePanel"));

        // The follow camera places the drawn camera behind the tractor, and the arrow points ahead-right at the field.
        var camera = Camera.Main(_host.World)!;
        Assert.Same(Tractor, FollowCamera.ActiveIn(_host.World)!.Target);
        Assert.True(camera.Position.Z < Tractor.Transform.Position.Z - 5f, $"camera at {camera.Position}");
        var arrow = _host.Get("/Guidance").GetComponent<GuidanceArrow>()!;
        Assert.InRange(arrow.Heading, 5f, 60f);

        // With the plough up, driving onto the field works nothing.
        _host.Input.Press(Key.W);
        // W is never released in this test, so the tractor keeps pushing forward through all later
        // stages. The field begins at z 12, so z 17 is 5 m in, on row 4.
        Assert.True(_host.RunUntil(() => Tractor.Transform.Position.Z > 17f, 900), $"tractor at {Tractor.Transform.Position}");
        Assert.Equal(0, Field.Worked);

        _host.Press("/Canvas/LowerPlough");
        _host.Step();
        Assert.True(Plough.IsLowered);
        Assert.True(IsActive("/Canvas/RaisePlough"));
        Assert.False(IsActive("/Canvas/LowerPlough"));
        // Lowering must work the ground already beneath the plough, not only patches it enters
        // afterwards.
        Assert.True(Field.Worked > 0, "the patches under the plough when it went down stay unworked");

        var before = Field.Worked;
        Assert.True(_host.RunUntil(() => Tractor.Transform.Position.Z > 40f, 900));
        // From z 17 to z 40 the tractor crosses about 19 rows of 1.2 m, so 40 patches means a
        // track a little over two patches wide.
        Assert.True(Field.Worked >= before + 40, $"only {Field.Worked} patches ploughed along the way");
        var bar = _host.Get("/Canvas/ProgressBack/Progress").GetComponent<Image>()!;
        // The cast comes before the division; whole-number division would give 0 until the field
        // was finished.
        Assert.Equal((float)Field.Worked / (Side * Side), bar.FillAmount, 4);
        Assert.StartsWith("Ploughed ", _host.Get("/Canvas/ProgressBack/ProgressLabel").GetComponent<Text>()!.Value, StringComparison.Ordinal);

        // The track behind the plough is soil with furrows; the rows beside it are untouched.
        var onTrack = PatchAt(0.3f, 25f);
        Assert.True(onTrack.Ploughed);
        Assert.Equal("soil", onTrack.Owner.GetComponent<MeshRenderer>()!.Texture);
        Assert.All(onTrack.Owner.Children, c => Assert.True(c.ActiveSelf));
        var aside = PatchAt(8f, 25f);
        Assert.False(aside.Ploughed);
        Assert.All(aside.Owner.Children, c => Assert.False(c.ActiveSelf));

        // Raised again, nothing more is ploughed.
        _host.Press("/Canvas/RaisePlough");
        _host.Step();
        var raisedAt = Field.Worked;
        // The tractor is still driving during these 60 steps, so an unchanged count shows the
        // raised plough at work, not a standstill.
        _host.Step(60);
        Assert.Equal(raisedAt, Field.Worked);

        // The standing seeder stops the tractor and offers to attach.
        Assert.True(_host.RunUntil(() => IsActive("/Canvas/Attach"), 900), $"no attach button; tractor at {Tractor.Transform.Position}");
        // Keeps pushing against the seeder for 60 more steps, as contact that flickered would make
        // the button vanish before a player could press it.
        _host.Step(60);
        Assert.True(IsActive("/Canvas/Attach"), "the attach button went while the tractor pressed on the seeder");
        var seeder = _host.Get("/Seeder");
        Assert.True(Tractor.Transform.Position.Z < seeder.Transform.Position.Z - 2f, $"drove through the seeder: {Tractor.Transform.Position}");

        _host.Press("/Canvas/Attach");
        _host.Step();
        Assert.True(seeder.GetComponent<StandingMachine>()!.IsAttached);
        // Attaching moves the seeder under the tractor's hitch, so it no longer blocks the way and
        // the tractor can drive on to the water.
        Assert.Equal("FrontHitch", seeder.Parent?.Name);
        Assert.False(IsActive("/Canvas/Attach"));

        Assert.True(_host.RunUntil(() => IsActive("/Canvas/MessagePanel"), 900), $"no water message; tractor at {Tractor.Transform.Position}");
        Assert.StartsWith("Splash!", Message(), StringComparison.Ordinal);
        // Waits on the text and not on the panel, because the water message has already opened the
        // same panel.
        Assert.True(_host.RunUntil(() => Message().StartsWith("Finish!", StringComparison.Ordinal), 900), $"no finish message; tractor at {Tractor.Transform.Position}");
        Assert.True(IsActive("/Canvas/MessagePanel"));
        Assert.DoesNotContain(_host.LogLines, l => l.Contains("Exception", StringComparison.Ordinal));
    }

    [Fact]
    public void The_on_screen_throttle_drives_the_tractor_while_the_pointer_holds_it()
    {
        // Bottom right: 30 px from the corner, 110 px wide (the canvas's reference size is the headless screen's).
        var throttle = _host.Get("/Controls/Throttle").GetComponent<DriveButton>()!;
        // The centre of the button: x is 1280 - 30 - 55 = 1195 and y is 720 - 30 - 55 = 635.
        // Moving or resizing the button in the scene means changing this point and the release
        // below.
        _host.Input.MouseDown(new Vector2(1280 - 30 - 55, 720 - 30 - 55));
        _host.Step(60);
        Assert.True(throttle.IsHeld);
        var vehicle = Tractor.GetComponent<VehicleController>()!;
        Assert.True(vehicle.ForwardSpeed > 1f, $"speed {vehicle.ForwardSpeed}");
        // 57.3 degrees is about one radian, the turn of a wheel that has rolled a distance equal
        // to its radius.
        Assert.True(vehicle.WheelSpinDegrees > 57.3f, "the wheels did not roll with the distance");
        Assert.True(vehicle.EnginePitch > 0.9f);
        // Single fails the test if the tractor has no engine source or more than one.
        var engine = Tractor.GetComponents<Platform.Audio.AudioSource>().Single(s => s.Clip == "engine");
        Assert.Equal(vehicle.EnginePitch, engine.Pitch, 3);

        _host.Input.MouseUp(new Vector2(1280 - 30 - 55, 720 - 30 - 55));
        _host.Step();
        Assert.False(throttle.IsHeld);
    }

    [Fact]
    public void Attach_without_a_touching_tractor_is_refused_with_a_warning()
    {
        var machine = _host.Get("/Seeder").GetComponent<StandingMachine>()!;
        // Called directly, since the button isn't on screen while nothing touches the seeder. The
        // refusal must leave the machine a root object and write to the log.
        machine.Attach();
        Assert.False(machine.IsAttached);
        Assert.Null(machine.Owner.Parent);
        Assert.Contains(_host.LogLines, l => l.Contains("cannot be attached", StringComparison.Ordinal));
    }

    [Fact]
    public void The_heavy_ground_has_every_patch_worked_with_its_furrows_and_the_autopilot_drives_along_it()
    {
        using var host = TestGroundHost.Create();
        host.LoadScene("SandboxHeavy");
        host.Step(2);
        var field = host.Get("/Field");
        Assert.Equal(Side * Side, field.GetComponent<FieldProgress>()!.Worked);
        var meshes = field.GetComponentsInChildren<MeshRenderer>().Count(r => r.IsActiveAndEnabled);
        // 4500 active renderers, five to a patch: its own surface and the furrows beneath it. A
        // hidden furrow lowers the count.
        Assert.Equal(Side * Side * 5, meshes);

        var tractor = host.Get("/Tractor0");
        var autopilot = host.Get("/Autopilot").GetComponent<FieldAutopilot>()!;
        host.StepSeconds(30f);
        Assert.True(autopilot.Turns >= 1, $"the autopilot never turned; tractor at {tractor.Transform.Position}");
        // The x limits are the field's own edges, -6 and -6 + 30 × 1.2 = 30. The z limits are
        // wider than the field's 12 to 48, which leaves room for turning at the ends.
        Assert.InRange(tractor.Transform.Position.X, -6f, 30f);
        Assert.InRange(tractor.Transform.Position.Z, 0f, 50f);
    }

    [Theory]
    [InlineData("SandboxPloughing")]
    [InlineData("SandboxAttach")]
    [InlineData("SandboxMessage")]
    public void The_screenshot_setups_load_and_run_clean(string scene)
    {
        using var host = TestGroundHost.Create();
        host.LoadScene(scene);
        host.StepSeconds(6f);
        Assert.DoesNotContain(host.LogLines, l => l.Contains("Exception", StringComparison.Ordinal) || l.Contains("error", StringComparison.OrdinalIgnoreCase));
        // The last arm takes any other name, so a scene added to the cases above is checked for
        // the message panel unless it gets an arm of its own.
        var ui = scene switch
        {
            "SandboxPloughing" => host.Get("/Field").GetComponent<FieldProgress>()!.Worked > 0,
            "SandboxAttach" => host.World.Find("/Canvas/Attach") is { ActiveInHierarchy: true },
            _ => host.World.Find("/Canvas/MessagePanel") is { ActiveInHierarchy: true },
        };
        Assert.True(ui, $"{scene} does not show what its screenshot is for");
    }

    /// <summary>
    /// Turns a ground position into the patch covering it. For (0.3, 25) the column is floor(6.3 /
    /// 1.2) = 5 and the row floor(13 / 1.2) = 10, giving Patch305. The point must lie on the field,
    /// as column 30 would name the first patch of the next row.
    /// </summary>
    private GroundPatch PatchAt(float x, float z)
    {
        // The field starts at (-6, 12) with 1.2 m patches.
        var col = (int)MathF.Floor((x + 6f) / 1.2f);
        var row = (int)MathF.Floor((z - 12f) / 1.2f);
        return _host.Get($"/Field/Patch{(row * Side) + col}").GetComponent<GroundPatch>()!;
    }

    /// <summary>
    /// Reads the label whether or not its panel is shown, so visibility has to be asserted
    /// separately.
    /// </summary>
    private string Message() => _host.Get("/Canvas/MessagePanel/Message").GetComponent<Text>()!.Value;
}
