using System.Numerics;
using BenchmarkDotNet.Attributes;
using Grainwick.Platform.Core;
using Grainwick.Platform.Physics;
using Grainwick.Platform.Testing;
using Grainwick.Platform.Vehicles;

namespace Grainwick.Bench;

/// <summary>
/// A field of patch triggers (90 x 50 = 4,500, or 30 x 30 = 900) with a tractor and its plough
/// circling over it at top speed. One benchmark call is one frame of the world: the tractor's
/// input, one fixed physics step with its callbacks, and the pose write-back. Target: 0.5 ms median.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks : IDisposable
{
    private HeadlessHost _host = null!;
    private PhysicsSystem _physics = null!;
    private double _prewarmMs;
    private double _firstStepMs;

    [Params(900, 4500)]
    public int Patches { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        // Built twice: the first one pays for the JIT, the second shows what a load costs.
        Build().Dispose();
        _host = Build();

        // Up to speed and into the circle before measuring.
        _host.Step(600);
    }

    [Benchmark(Description = "World frame with one physics step")]
    public void Frame() => _host.World.Step(1f / 60f);

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// {Patches} patches: joining and prewarm {_prewarmMs:F2} ms, first frame after it {_firstStepMs:F3} ms, {PatchCounter.Enters} patch entries, last physics step {_physics.LastStepMilliseconds:F3} ms in the library, {_physics.LastStepTotalMilliseconds:F3} ms with bookkeeping");
        Dispose();
    }

    private HeadlessHost Build()
    {
        var host = new HeadlessHost();
        var field = PatchCounter.Field(Patches, out var columns, out var rows);

        host.World.Scenes.AddRoot(field);

        var tractor = new SceneObject("Tractor") { Tag = "Player" };
        tractor.Transform.Position = new Vector3(columns / 2f, 0f, (rows / 2f) - 12f);
        tractor.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        tractor.AddComponent<Collider>().Size = new Vector3(2.5f, 2f, 4f);
        tractor.AddComponent<RigidBody>().Mass = 4000f;
        var vehicle = tractor.AddComponent<VehicleController>();
        vehicle.Override = new DriveInput(1f, 0f, -0.6f);
        var plough = new SceneObject("Plough") { Tag = "Plougher" };
        plough.Transform.LocalPosition = new Vector3(0f, 0f, -3f);
        plough.AddComponent<Collider>().Size = new Vector3(2.5f, 0.5f, 1f);
        plough.SetParent(tractor);
        host.World.Scenes.AddRoot(tractor);

        _physics = PhysicsSystem.For(host.World);
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        _physics.Prewarm();
        _prewarmMs = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        start = System.Diagnostics.Stopwatch.GetTimestamp();
        host.Step();
        _firstStepMs = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        return host;
    }

    public void Dispose()
    {
        _host?.Dispose();
        GC.SuppressFinalize(this);
    }
}

/// <summary>Counts the entries into a patch, as the field's patches do.</summary>
public sealed class PatchCounter : Behaviour
{
    public static long Enters { get; private set; }

    /// <summary>A field of counting patch triggers a metre apart: 90 x 50 for 4,500 patches, 30 x 30 otherwise.</summary>
    public static SceneObject Field(int patches, out int columns, out int rows)
    {
        (columns, rows) = patches == 4500 ? (90, 50) : (30, 30);
        var field = new SceneObject("Field");
        for (var x = 0; x < columns; x++)
        {
            for (var z = 0; z < rows; z++)
            {
                var patch = new SceneObject($"Patch{x}_{z}");
                patch.Transform.LocalPosition = new Vector3(x, 0f, z);
                var c = patch.AddComponent<Collider>();
                c.Size = new Vector3(0.9f, 0.2f, 0.9f);
                c.IsTrigger = true;
                patch.AddComponent<PatchCounter>();
                patch.SetParent(field);
            }
        }

        return field;
    }

    protected internal override void OnTriggerEnter(Collider other) => Enters++;
}

/// <summary>
/// A field of patch triggers switched on (or off) by a behaviour's first frame, after the load's
/// prewarm, with the tractor driving beside it. One call is the world frame that switches the
/// field, from a fresh world each time. Target: no hitch, a few milliseconds at most.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
public class FieldJoinPhysicsBenchmarks : IDisposable
{
    private HeadlessHost? _host;

    [Params(900, 4500)]
    public int Patches { get; set; }

    [Params(true, false)]
    public bool SwitchOn { get; set; }

    [IterationSetup]
    public void Build()
    {
        _host?.Dispose();
        var host = new HeadlessHost();
        var field = PatchCounter.Field(Patches, out _, out _);

        field.SetActive(!SwitchOn);
        host.World.Scenes.AddRoot(field);

        var tractor = new SceneObject("Tractor") { Tag = "Player" };
        tractor.Transform.Position = new Vector3(-10f, 0f, 0f);
        tractor.AddComponent<Collider>().Size = new Vector3(2.5f, 2f, 4f);
        tractor.AddComponent<RigidBody>().Mass = 4000f;
        tractor.AddComponent<VehicleController>().Override = new DriveInput(1f, 0f, 0f);
        var fieldSwitch = tractor.AddComponent<FieldSwitch>();
        fieldSwitch.Field = field;
        fieldSwitch.On = SwitchOn;
        host.World.Scenes.AddRoot(tractor);
        PhysicsSystem.For(host.World).Prewarm();
        _host = host;
    }

    [Benchmark(Description = "First frame switching a field")]
    public void FirstFrame() => _host!.World.Step(1f / 60f);

    [GlobalCleanup]
    public void Dispose()
    {
        _host?.Dispose();
        _host = null;
        GC.SuppressFinalize(this);
    }
}

/// <summary>Switches a field on (or off) at its first frame, as the level's field work does.</summary>
public sealed class FieldSwitch : Behaviour
{
    public SceneObject? Field { get; set; }

    public bool On { get; set; } = true;

    protected internal override void OnFirstFrame() => Field?.SetActive(On);
}
