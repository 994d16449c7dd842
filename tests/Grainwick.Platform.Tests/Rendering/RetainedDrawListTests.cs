/*
 * Compares a DrawList that lives through many frames with one newly built from the same world and
 * view. Yard makes a small live scene, Apply makes one named change to it, and AssertSame builds
 * the second list and compares groups, matrices, counts and order. Other tests read the list's own
 * counters, to show that unchanged renderers cost no work and that groups and capacity no longer
 * needed are let go. A kept list must be built once before a change, or there is no earlier state
 * for the change to disturb.
 */
using System.Numerics;
using Grainwick.Platform.Core;
using Grainwick.Platform.Rendering;
using Grainwick.Platform.Testing;

namespace Grainwick.Platform.Tests.Rendering;

/// <summary>
/// The draw list kept from frame to frame must always hold what a list built from nothing would:
/// the same groups with the same instances, whatever moved, came, went or changed look.
/// </summary>
public class RetainedDrawListTests
{
    /// <summary>
    /// The kept and the new list must cull against the same view, so every view taken from the
    /// world's camera uses this one ratio.
    /// </summary>
    private const float Aspect = 16f / 9f;

    /// <summary>
    /// Two parts with different meshes, so one renderer feeds two groups. The wheel's centre is as
    /// high as its radius, 0.4, and so it touches the ground. It has a steered role, so its matrix
    /// depends on the wheel source as well as on the transform.
    /// </summary>
    private static readonly ModelDefinition Cart = new(
        "Cart",
        [
            new("Body", MeshKind.Box, new Vector3(0, 1, 0), new Vector3(1, 0.5f, 2), Color.White),
            new("Wheel", MeshKind.Cylinder, new Vector3(0, 0.4f, 0.8f), new Vector3(0.8f, 0.2f, 0.8f), Color.Black, Rotation: new Vector3(0, 0, 90), Role: PartRole.SteeredWheel, Radius: 0.4f),
        ],
        shadow: new Vector2(1.5f, 2.5f));

    /// <summary>
    /// Each name needs a case in Apply. The order matters too, because one test applies them all to
    /// a single world: P0 is destroyed only after the other changes that look it up, since Find
    /// throws for an object that is gone.
    /// </summary>
    private static readonly string[] Changes =
    [
        "a patch moves within view",
        "a patch moves out of view",
        "a patch behind comes into view",
        "a parent moves and its child follows",
        "an object is deactivated",
        "the first patch goes and the last one moves",
        "a parent is deactivated",
        "a renderer is disabled",
        "a renderer turns a new colour",
        "a renderer turns see-through",
        "a material's texture changes",
        "a texture scrolls on",
        "a material is swapped",
        "a mesh is swapped",
        "a renderer grows",
        "a model is tinted",
        "the wheels turn",
        "a model is renamed to another",
        "a parent shrinks to nothing",
        "an object is destroyed",
        "an object is added",
        "the camera moves",
        "the camera turns away",
    ];

    /// <summary>
    /// Gives the theory one case for each name, so a failure names the change that caused it.
    /// </summary>
    public static TheoryData<string> ChangeNames => [.. Changes];

    /// <summary>
    /// Makes the change directly on the live world and leaves the stepping and building to the
    /// caller.
    /// </summary>
    private static void Apply(string change, World w)
    {
        switch (change)
        {
            case "a patch moves within view":
                Find(w, "Yard/P1").Transform.LocalPosition += new Vector3(0.5f, 0, 1);
                break;
            case "a patch moves out of view":
                // The eye stands at z -10 and looks towards positive z, so z -40 is behind it.
                Find(w, "Yard/P2").Transform.LocalPosition = new Vector3(0, 0, -40);
                break;
            case "a patch behind comes into view":
                Find(w, "Yard/Behind").Transform.LocalPosition = new Vector3(1, 0, 8);
                break;
            case "a parent moves and its child follows":
                // Only the crate's transform is touched. The lid lies on the axis of the turn, so
                // it stays in place but must turn with the crate, although its own local values
                // are unchanged.
                Find(w, "Yard/Crate").Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.7f, 0, 0);
                break;
            case "an object is deactivated":
                Find(w, "Yard/P3").SetActive(false);
                break;
            case "a parent is deactivated":
                Find(w, "Yard/Crate").SetActive(false);
                break;
            case "a renderer is disabled":
                Renderer(w, "Yard/P4").Enabled = false;
                break;
            case "a renderer turns a new colour":
                // The colour is part of the draw key, so P0 has to leave the group it shares with
                // the other soil patches.
                Renderer(w, "Yard/P0").Color = new Color(200, 40, 40);
                break;
            case "a renderer turns see-through":
                // This moves P0 from the solid groups to the see-through ones, whose order
                // matters.
                Renderer(w, "Yard/P0").Opacity = 0.5f;
                break;
            case "a material's texture changes":
                // Set on the material and not through the renderer, so the list must notice a
                // change made behind the renderer's back.
                Renderer(w, "Yard/P5").Material.Texture = "crop";
                break;
            case "a material is swapped":
                // The whole material object is replaced, so whatever was known of the old one no
                // longer holds for this renderer.
                Renderer(w, "Yard/Crate").Material = new Material { Color = new Color(10, 200, 10), Emission = 0.5f };
                break;
            case "a mesh is swapped":
                Renderer(w, "Yard/Crate/Lid").Mesh = MeshKind.Sphere;
                break;
            case "a renderer grows":
                Renderer(w, "Yard/P1").Size = new Vector3(3, 1, 3);
                break;
            case "a model is tinted":
                Renderer(w, "Yard/Cart").Color = new Color(90, 90, 250);
                break;
            case "the wheels turn":
                // No transform moves here. The new angle reaches the model only through the
                // IWheelSource on the same object.
                Find(w, "Yard/Cart").GetComponent<TurningWheels>()!.Steer = 30f;
                break;
            case "a model is renamed to another":
                Renderer(w, "Yard/Cart").Model = "";
                break;
            case "a parent shrinks to nothing":
                // The lid inherits the zero scale, so both meshes must drop out and not only the
                // crate's.
                Find(w, "Yard/Crate").Transform.LocalScale = Vector3.Zero;
                break;
            case "an object is destroyed":
                w.Destroy(Find(w, "Yard/P0"));
                break;
            case "an object is added":
                // Instantiating under the live yard brings in a renderer that the kept list has
                // not met in any earlier build.
                w.Instantiate(Patch("New", new Vector3(-2, 0, 6), "soil"), Find(w, "Yard"));
                break;
            case "the camera moves":
                // Nothing in the yard changes, so only what is in view can differ from the build
                // before.
                Find(w, "Eye").Transform.LocalPosition = new Vector3(30, 2, -10);
                break;
            case "the camera turns away":
                // Half a turn swaps front and back: from the usual place the six patches ahead go
                // out of view and the one at z -30 lies in front.
                Find(w, "Eye").Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(MathF.PI, 0, 0);
                break;
            case "the first patch goes and the last one moves":
                // P0 is the first soil patch of the yard and Behind the last, and both change
                // before the next build. A list that fills a gap from its end must still find the
                // moved patch at its new index.
                Find(w, "Yard/P0").SetActive(false);
                Find(w, "Yard/Behind").Transform.LocalPosition = new Vector3(2, 0, 6);
                break;
            case "a texture scrolls on":
                // Three steps with no build between them, so the list must go straight to the sum,
                // about 0.3, and leave no group for the offsets in between.
                for (var i = 0; i < 3; i++)
                {
                    Renderer(w, "Yard/P2").TextureOffset += new Vector2(0.1f, 0);
                }

                break;
            default:
                // A name without a case fails its test here instead of passing as a change that
                // did nothing.
                throw new ArgumentException(change, nameof(change));
        }
    }

    [Theory]
    [MemberData(nameof(ChangeNames))]
    public void After_a_change_the_kept_list_matches_one_built_from_nothing(string change)
    {
        using var host = Yard();
        var kept = new DrawList();
        // This build gives the list something to carry over. Without it the next build would start
        // from nothing and the comparison would prove little.
        kept.Build(host.World, View.Of(host.World, Aspect));

        Apply(change, host.World);
        // A frame runs first, so that the world has dealt with the change, such as a destroyed
        // object, before the list is built.
        host.Step();
        kept.Build(host.World, View.Of(host.World, Aspect));
        AssertSame(host.World, kept);

        // And again once everything settled: a change is not lost or applied twice.
        host.Step();
        kept.Build(host.World, View.Of(host.World, Aspect));
        AssertSame(host.World, kept);
    }

    [Fact]
    public void Many_changes_in_a_row_keep_the_list_right()
    {
        using var host = Yard();
        var kept = new DrawList();
        foreach (var change in Changes)
        {
            // Building at the top of the loop means each change is taken in before the next is
            // made. The last one is picked up by the build after the loop, and only that final
            // state is compared.
            kept.Build(host.World, View.Of(host.World, Aspect));
            Apply(change, host.World);
            host.Step();
        }

        kept.Build(host.World, View.Of(host.World, Aspect));
        AssertSame(host.World, kept);
    }

    [Fact]
    public void A_frame_where_nothing_changed_works_on_nothing_and_a_move_works_on_the_mover_only()
    {
        using var host = Yard();
        var list = new DrawList();
        // One view serves all three builds, and no frame is stepped between them, so a difference
        // can only come from the mover.
        var view = View.Of(host.World, Aspect);
        list.Build(host.World, view);
        // Versions are noted by key. A group that appears later would have no entry and make the
        // lookup throw, so the test also fails if the move creates a new group.
        var versions = list.Groups.ToDictionary(g => g.Key, g => g.Version);

        list.Build(host.World, view);
        Assert.Equal(0, list.Refreshed);
        Assert.All(list.Groups, g => Assert.Equal(versions[g.Key], g.Version));

        var mover = Renderer(host.World, "Yard/P1");
        mover.Transform.LocalPosition += Vector3.UnitX;
        list.Build(host.World, view);
        Assert.Equal(1, list.Refreshed);
        // This is the key shared by the plain soil patches, so the mover's group is the one that
        // holds them all.
        var moverKey = new DrawKey(MeshKind.Plane, "soil", Color.White, Vector2.Zero, Vector2.One, 0f);
        // Works in both directions: the mover's group must have a new version and every other
        // group must still have its old one.
        Assert.All(list.Groups, g => Assert.Equal(g.Key == moverKey, versions[g.Key] != g.Version));
    }

    [Fact]
    public void Turning_wheels_rework_their_model_each_frame_and_standing_ones_do_not()
    {
        using var host = Yard();
        var list = new DrawList();
        var view = View.Of(host.World, Aspect);
        list.Build(host.World, view);
        // The first build works on everything, so only the second can show that standing wheels
        // cost nothing.
        list.Build(host.World, view);
        Assert.Equal(0, list.Refreshed);

        Find(host.World, "Yard/Cart").GetComponent<TurningWheels>()!.Spin = 90f;
        list.Build(host.World, view);
        // The count is of renderers and not of parts: the cart has a body and a wheel but counts
        // once.
        Assert.Equal(1, list.Refreshed);
        AssertSame(host.World, list);
    }

    [Fact]
    public void A_texture_scrolling_every_frame_keeps_a_handful_of_groups_not_one_per_frame()
    {
        using var host = Yard();
        var list = new DrawList();
        var water = Renderer(host.World, "Yard/P2");
        for (var frame = 0; frame < 200; frame++)
        {
            // The offset takes 200 different values, from 0 to 1.99, and each gives a different
            // draw key. If old groups were never dropped, about 200 would be left at the end.
            water.TextureOffset = new Vector2(frame * 0.01f, 0);
            list.Build(host.World, View.Of(host.World, Aspect));
        }

        AssertSame(host.World, list);
        // KeptGroups also counts groups that are no longer drawn, so a few spare ones are allowed
        // beyond those in use.
        Assert.InRange(list.KeptGroups, list.Groups.Count, list.Groups.Count + 6);
    }

    [Fact]
    public void Levels_each_with_a_field_of_its_own_look_leave_room_for_about_one_field()
    {
        using var host = TestArt.Host();
        var list = new DrawList();
        // A fixed view from above and behind, wide enough to hold the whole field, so that culling
        // does not disturb the instance count.
        var view = new View(new Vector3(0, 30, -40), Vector3.Normalize(new Vector3(0, -0.6f, 1)), Vector3.UnitY, 60f, Aspect, 0.1f, 300f);
        for (var level = 0; level < 8; level++)
        {
            // A few props first, one more each level, so that the field's look takes a different
            // group from those the last level left.
            var root = new SceneObject($"Level{level}");
            for (var k = 0; k <= level; k++)
            {
                var prop = Patch($"Prop{k}", new Vector3(k, 0, 2), "crop");
                prop.GetComponent<MeshRenderer>()!.Color = new Color((byte)(10 * k), 0, 0);
                prop.SetParent(root);
            }

            for (var i = 0; i < 2000; i++)
            {
                // Fifty patches to a row: x runs from -25 to 24, and the whole-number division
                // gives z from 0 to 39.
                var patch = Patch($"P{i}", new Vector3((i % 50) - 25, 0, i / 50), "soil");
                // A new shade for each level gives its field a new draw key, so the field cannot
                // simply go on using the last level's group.
                patch.GetComponent<MeshRenderer>()!.Color = new Color(0, (byte)(20 * level), 0);
                patch.SetParent(root);
            }

            var live = host.World.Instantiate(root);
            host.Step();
            list.Build(host.World, view);
            // 2000 patches and one prop more than the level's number: 2001 at level 0 and 2008 at
            // level 7.
            Assert.Equal(2001 + level, list.Instances);
            host.World.Destroy(live);
            host.Step();
            // Several builds with the level gone give the list idle frames in which to let go of
            // its groups.
            for (var b = 0; b < 5; b++)
            {
                list.Build(host.World, view);
            }
        }

        Assert.Equal(0, list.Instances);
        // A field of 2000 fits in 2048 places, the next power of two, and the limit allows twice
        // that. Eight fields kept side by side would need at least 16,000.
        Assert.InRange(list.KeptCapacity, 0, 2048 * 2);
    }

    [Fact]
    public void Meshes_scaled_to_nothing_are_not_kept_at_all()
    {
        using var host = Yard();
        // Three ways to reach nothing: a scale that a child inherits, a scale on a model with
        // several parts, and a renderer's own size.
        Find(host.World, "Yard/Crate").Transform.LocalScale = Vector3.Zero;
        Find(host.World, "Yard/Cart").Transform.LocalScale = Vector3.Zero;
        Renderer(host.World, "Yard/P0").Size = Vector3.Zero;
        var list = new DrawList();
        list.Build(host.World, View.Of(host.World, Aspect));

        // Neither drawn nor counted as culled: the rest of the yard is all there is.
        Assert.Equal(5, list.Instances);
        // P1 to P5 are drawn and the patch at z -30 is the one culled. Total counts both, 6 in
        // all, which is why one is taken off below.
        Assert.Equal(1, list.Culled);
        Assert.Equal(list.Instances, list.Groups.Sum(g => g.Total) - 1);
    }

    /// <summary>
    /// Builds a second list from the world as it stands and requires the kept one to agree. The
    /// kept list must have been built with the same camera and no change since, or the two would
    /// describe different frames.
    /// </summary>
    private static void AssertSame(World world, DrawList kept)
    {
        var fresh = new DrawList();
        try
        {
            fresh.Build(world, View.Of(world, Aspect));
            Assert.Equal(Snapshot(fresh), Snapshot(kept));
            // The snapshot holds only what is drawn, so the counters are compared separately to
            // catch a wrong number of culled instances.
            Assert.Equal(fresh.Instances, kept.Instances);
            Assert.Equal(fresh.Culled, kept.Culled);
            // Solid groups in any order, then the see-through ones far to near.
            Assert.Equal(fresh.Groups.Select(g => g.Key.Transparent), kept.Groups.Select(g => g.Key.Transparent));
            Assert.Equal(fresh.Groups.Where(g => g.Key.Transparent).Select(g => g.Key), kept.Groups.Where(g => g.Key.Transparent).Select(g => g.Key));
        }
        finally
        {
            // Detached even when an assertion throws, because a test may call this more than once
            // on the same world.
            fresh.Detach();
        }
    }

    /// <summary>Each group's key with its instances, in a fixed order.</summary>
    private static SortedDictionary<string, string> Snapshot(DrawList list)
    {
        var s = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var g in list.Groups)
        {
            // Only the first Count matrices are drawn, so the rest are left out. They are sorted
            // as text because their order within a group is free, and Add throws if two groups
            // have the same key.
            s.Add(g.Key.ToString(), string.Join(";", g.Matrices.Take(g.Count).Select(m => m.ToString()).Order(StringComparer.Ordinal)));
        }

        return s;
    }

    /// <summary>Six soil patches ahead, one behind, a crate with a lid, a cart with wheels, and a camera.</summary>
    private static HeadlessHost Yard()
    {
        var yard = new SceneObject("Yard");
        for (var i = 0; i < 6; i++)
        {
            // P0 stands at -3, 0, 5 and P5 at 2, 0, 10, all ahead of the eye. They share one look
            // and so one group.
            Patch($"P{i}", new Vector3(i - 3, 0, 5 + i), "soil").SetParent(yard);
        }

        Patch("Behind", new Vector3(0, 0, -30), "soil").SetParent(yard);
        var crate = new SceneObject("Crate");
        crate.Transform.LocalPosition = new Vector3(2, 0.5f, 7);
        crate.AddComponent<MeshRenderer>().Texture = "crop";
        var lid = new SceneObject("Lid");
        lid.Transform.LocalPosition = new Vector3(0, 0.6f, 0);
        lid.AddComponent<MeshRenderer>().Texture = "crop";
        lid.SetParent(crate);
        crate.SetParent(yard);
        var cart = new SceneObject("Cart");
        cart.Transform.LocalPosition = new Vector3(-2, 0, 9);
        // Added beside the renderer, so that the model's wheels take their angles from it and the
        // tests can set them.
        cart.AddComponent<TurningWheels>();
        cart.AddComponent<MeshRenderer>().Model = "Cart";
        cart.SetParent(yard);

        var eye = new SceneObject("Eye");
        eye.Transform.LocalPosition = new Vector3(0, 2, -10);
        eye.AddComponent<Camera>();

        var host = TestArt.Host();
        // The model has to be known before the yard goes live, because the host is strict and an
        // unknown name would make the renderer's activation fail.
        host.World.Art.AddModel(Cart);
        host.World.Instantiate(yard);
        host.World.Instantiate(eye);
        // One frame passes before the yard is handed over. The caller disposes the host.
        host.Step();
        return host;
    }

    /// <summary>
    /// Returns a template without a parent. The caller either places it under another template or
    /// instantiates it.
    /// </summary>
    private static SceneObject Patch(string name, Vector3 at, string texture)
    {
        var p = new SceneObject(name);
        p.Transform.LocalPosition = at;
        var r = p.AddComponent<MeshRenderer>();
        r.Mesh = MeshKind.Plane;
        r.Texture = texture;
        return p;
    }

    /// <summary>An object by path, active or not.</summary>
    private static SceneObject Find(World w, string path)
    {
        // Splits at the first slash only: "Yard/Crate/Lid" looks up the root "Yard" and then its
        // descendant "Crate/Lid", while "Eye" is looked up as a root. A missing object throws with
        // its path, so a mistyped name cannot pass unnoticed.
        var slash = path.IndexOf('/', StringComparison.Ordinal);
        var root = w.Find(slash < 0 ? path : path[..slash]);
        return (slash < 0 ? root : root?.FindChild(path[(slash + 1)..])) ?? throw new InvalidOperationException(path);
    }

    private static MeshRenderer Renderer(World w, string path) => Find(w, path).GetComponent<MeshRenderer>()!;

    /// <summary>
    /// A wheel source with settable angles. It never changes them itself, so the wheels stand still
    /// until a test turns them.
    /// </summary>
    private sealed class TurningWheels : Component, IWheelSource
    {
        public float Steer { get; set; }

        public float Spin { get; set; }

        public float SteerDegrees => Steer;

        public float WheelSpinDegrees => Spin;
    }
}
