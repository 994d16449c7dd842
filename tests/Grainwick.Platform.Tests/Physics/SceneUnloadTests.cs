using System.Numerics;
using System.Runtime.CompilerServices;
using Grainwick.Platform.Core;
using Grainwick.Platform.Physics;
using Grainwick.Platform.Testing;
using static Grainwick.Platform.Tests.Physics.PhysicsWorld;

namespace Grainwick.Platform.Tests.Physics;

/// <summary>
/// The physics of a scene that unloads lets go of it: the library keeps removed fixtures and
/// bodies in its free tree nodes and pools, and our spare contact records wait for new pairs, so
/// any of them still naming a collider would keep its whole scene alive level after level.
/// </summary>
public sealed class SceneUnloadTests
{
    public static TheoryData<string> Yards => ["body pressing on a wall", "body crossing a trigger", "body alone", "walls alone"];

    [Theory]
    [MemberData(nameof(Yards))]
    public void A_played_scene_is_collected_once_the_next_one_has_loaded(string yard)
    {
        var assets = new CodeAssetSource()
            .Scene("Yard", () => Build(yard))
            .Scene("Empty", () => [new SceneObject("Nothing")]);
        using var host = new HeadlessHost(new HeadlessOptions { Assets = assets });

        // Twice, so that the second yard's colliders reuse what the first one left in the library.
        var first = Play(host);
        var second = Play(host);
        host.LoadScene("Empty");
        host.Step(3);

        var physics = PhysicsSystem.For(host.World);
        Assert.Equal((0, 0, 0, 0), (physics.ColliderCount, physics.BodyCount, physics.TouchingPairCount, physics.GridCellCount));
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.Equal([], Held(first));
        Assert.Equal([], Held(second));
    }

    private static List<string> Held(WeakReference<SceneObject>[] objects) =>
        [.. objects.Select(w => w.TryGetTarget(out var o) ? o.Name : null).OfType<string>()];

    private static SceneObject[] Build(string yard) => yard switch
    {
        "body pressing on a wall" => [Body("Mover", new Vector3(-3f, 0f, 0f), Vector3.One), Box("Wall", Vector3.Zero, Vector3.One), Box("Post", new Vector3(0f, 0f, 4f), Vector3.One)],
        "body crossing a trigger" => [Body("Mover", new Vector3(-3f, 0f, 0f), Vector3.One), Box("Patch", Vector3.Zero, Vector3.One, trigger: true)],
        "body alone" => [Body("Mover", new Vector3(-3f, 0f, 0f), Vector3.One)],
        "walls alone" => [Box("Wall", Vector3.Zero, Vector3.One), Box("Post", new Vector3(0f, 0f, 4f), Vector3.One)],
        _ => throw new ArgumentOutOfRangeException(nameof(yard), yard, null),
    };

    // Out of line, so that no local of the test keeps the scene's objects.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference<SceneObject>[] Play(HeadlessHost host)
    {
        host.LoadScene("Yard");
        var mover = host.World.Find("Mover")?.GetComponent<RigidBody>();
        var kept = host.World.Scenes.ActiveScene.Roots.Select(o => new WeakReference<SceneObject>(o)).ToArray();
        for (var i = 0; i < 60; i++)
        {
            if (mover is not null)
            {
                mover.Velocity = new Vector3(6f, 0f, 0f);
            }

            host.Step();
        }

        return kept;
    }
}
