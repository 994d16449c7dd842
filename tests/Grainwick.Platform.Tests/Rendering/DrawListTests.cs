/*
 * Checks how DrawList turns the renderers and particle emitters of a world into groups of
 * instances: what shares a group, what is culled, in which order groups come and what room is
 * kept. Tests build a template object, put it in a headless world, step once or more and call
 * Build with the fixed camera Ahead. They then read Groups, where the order is the drawing order
 * and the first Count entries of a group's arrays are the ones in use.
 */
using System.Numerics;
using Grainwick.Platform.Core;
using Grainwick.Platform.Particles;
using Grainwick.Platform.Rendering;
using Grainwick.Platform.Testing;

namespace Grainwick.Platform.Tests.Rendering;

public class DrawListTests
{
    // Looking down +Z from 10 m behind the origin.
    private static View Ahead => new(new Vector3(0, 2, -10), Vector3.UnitZ, Vector3.UnitY, 60f, 16f / 9f, 0.1f, 200f);

    /// <summary>
    /// Steps once before returning, so a test can build its list straight away. The caller owns the
    /// host and must dispose it. Tests that change an object afterwards look it up by path in the
    /// host's world and leave the template alone.
    /// </summary>
    private static HeadlessHost WorldWith(SceneObject template)
    {
        var host = TestArt.Host();
        host.World.Instantiate(template);
        host.Step();
        return host;
    }

    private static SceneObject Patch(string name, Vector3 at, string texture)
    {
        var p = new SceneObject(name);
        p.Transform.LocalPosition = at;
        var r = p.AddComponent<MeshRenderer>();
        r.Mesh = MeshKind.Plane;
        r.Texture = texture;
        return p;
    }

    [Fact]
    public void A_field_of_equal_patches_is_one_group_and_each_texture_another()
    {
        var field = new SceneObject("Field");
        for (var i = 0; i < 900; i++)
        {
            // Lays out 30 columns half a metre apart and 30 rows a metre apart. Patch 299 is the
            // last of row 9, so the first ten rows are crop and the other twenty soil. All lie 10
            // to 39 m ahead of the camera, so none may be culled from the count of 900.
            Patch($"P{i}", new Vector3(((i % 30) * 0.5f) - 7.5f, 0, i / 30), i < 300 ? "crop" : "soil").SetParent(field);
        }

        using var host = WorldWith(field);
        var list = new DrawList();
        list.Build(host.World, Ahead);
        Assert.Equal(2, list.Groups.Count);
        Assert.Equal(900, list.Groups.Sum(g => g.Count));
        Assert.Equal(300, list.Groups.Single(g => g.Key.Texture == "crop").Count);
    }

    [Fact]
    public void Solid_looks_differing_only_in_colour_share_a_group_and_each_instance_keeps_its_colour_as_others_go()
    {
        // Name, where, colour, opacity. The one behind the camera is kept but not drawn.
        (string Name, Vector3 At, Color Colour, float Opacity)[] boxes =
        [
            ("Red", new Vector3(-2, 0, 5), new Color(200, 30, 30), 1f),
            ("Blue", new Vector3(0, 0, 5), new Color(30, 30, 200), 1f),
            ("Green", new Vector3(2, 0, 5), new Color(30, 200, 30), 1f),
            ("Behind", new Vector3(0, 0, -30), new Color(90, 90, 90), 1f),
            ("Yellow", new Vector3(4, 0, 5), new Color(220, 220, 30), 1f),
            ("GlassA", new Vector3(0, 2, 5), new Color(200, 30, 30), 0.5f),
            ("GlassB", new Vector3(2, 2, 5), new Color(30, 30, 200), 0.5f),
        ];
        var root = new SceneObject("Root");
        foreach (var (name, at, colour, opacity) in boxes)
        {
            var o = new SceneObject(name);
            o.Transform.LocalPosition = at;
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = MeshKind.Box;
            r.Color = colour;
            r.Opacity = opacity;
            o.SetParent(root);
        }

        using var host = WorldWith(root);
        // One list serves both checks, so the second Build has to update what the first one left
        // behind.
        var list = new DrawList();

        // Builds the list and compares it with the boxes named in solid, which must be the solid
        // ones that are both active and in view.
        void Check(params string[] solid)
        {
            list.Build(host.World, Ahead);
            // Single also proves the sharing: a second solid group, say one for each colour, would
            // throw here.
            var shared = list.Groups.Single(g => !g.Key.Transparent);
            // The shared key is plain white because the real colours travel in Tints, one for each
            // instance.
            Assert.Equal(Color.White, shared.Key.Color);
            // Reads only the first Count entries, then sorts by x, since the order of instances
            // within a group is not part of the promise. The solid boxes in view have different x
            // values, so the sort pairs them up without doubt.
            var seen = Enumerable.Range(0, shared.Count).Select(i => (shared.Matrices[i].Translation, shared.Tints[i])).OrderBy(t => t.Translation.X);
            var expected = boxes.Where(b => solid.Contains(b.Name)).Select(b => (b.At, b.Colour)).OrderBy(t => t.At.X);
            Assert.Equal(expected, seen);

            // See-through looks keep their colour in the key: their groups are ordered far to near as wholes.
            Assert.Equal([new Color(30, 30, 200, 128), new Color(200, 30, 30, 128)], list.Groups.Where(g => g.Key.Transparent).Select(g => g.Key.Color).OrderBy(c => c.R));
            // The colour is already in the key, with opacity 0.5 as alpha 128, so the tint must
            // stay neutral.
            Assert.All(list.Groups.Where(g => g.Key.Transparent), g => Assert.Equal(Color.White, g.Tints[0]));
        }

        Check("Red", "Blue", "Green", "Yellow");

        // The last instance takes a removed one's place, its colour with it; a recoloured one keeps its place.
        host.World.Find("Root/Red")!.SetActive(false);
        host.World.Find("Root/Green")!.GetComponent<MeshRenderer>()!.Color = new Color(10, 120, 10);
        host.Step();
        // Check reads its expected colours from this array, so Green's entry has to follow the
        // change made in the world.
        boxes[2].Colour = new Color(10, 120, 10);
        Check("Blue", "Green", "Yellow");
    }

    [Fact]
    public void Objects_behind_the_camera_or_past_its_far_plane_are_culled_and_inactive_ones_never_drawn()
    {
        var root = new SceneObject("Root");
        Patch("InView", new Vector3(0, 0, 5), "soil").SetParent(root);
        Patch("Behind", new Vector3(0, 0, -30), "soil").SetParent(root);
        Patch("FarAway", new Vector3(0, 0, 500), "soil").SetParent(root);
        Patch("OffToTheSide", new Vector3(200, 0, 5), "soil").SetParent(root);
        // Stands well within view, so being inactive is the one thing that keeps it out of the
        // list.
        var hidden = Patch("Hidden", new Vector3(0, 0, 6), "soil");
        hidden.SetParent(root);
        using var host = WorldWith(root);
        host.World.Find("Root/Hidden")!.SetActive(false);

        var list = new DrawList();
        list.Build(host.World, Ahead);
        Assert.Equal(1, list.Instances);
        // Behind, FarAway (510 m off with a far plane at 200 m) and OffToTheSide make three.
        // Hidden counts neither as drawn nor as culled.
        Assert.Equal(3, list.Culled);
        Assert.Equal(new Vector3(0, 0, 5), list.Groups.Single().Matrices[0].Translation);
    }

    [Fact]
    public void A_big_object_whose_centre_is_out_of_view_still_draws_when_it_reaches_in()
    {
        var ground = new SceneObject("Ground");
        var r = ground.AddComponent<MeshRenderer>();
        r.Mesh = MeshKind.Plane;
        r.Size = new Vector3(600, 1, 600);
        // The centre is 90 m behind the camera, but with 600 m of depth the plane reaches from z =
        // -400 to 200. Culling by the centre alone would lose it.
        ground.Transform.LocalPosition = new Vector3(0, 0, -100);
        using var host = WorldWith(ground);
        var list = new DrawList();
        list.Build(host.World, Ahead);
        Assert.Equal(1, list.Instances);
    }

    [Fact]
    public void A_model_expands_into_its_parts_and_its_wheels_follow_the_wheel_source()
    {
        var def = new ModelDefinition(
            "Cart",
            [
                new("Body", MeshKind.Box, new Vector3(0, 1, 0), new Vector3(1, 0.5f, 2), Color.White),
                new("BackWheel", MeshKind.Cylinder, new Vector3(0, 0.4f, -0.8f), new Vector3(0.8f, 0.2f, 0.8f), Color.Black, Rotation: new Vector3(0, 0, 90), Role: PartRole.Wheel, Radius: 0.4f),
                new("FrontWheel", MeshKind.Cylinder, new Vector3(0, 0.4f, 0.8f), new Vector3(0.8f, 0.2f, 0.8f), Color.Black, Rotation: new Vector3(0, 0, 90), Role: PartRole.SteeredWheel, Radius: 0.4f),
            ],
            shadow: new Vector2(1.5f, 2.5f));
        var cart = new SceneObject("Cart");
        cart.AddComponent<FixedWheels>();
        cart.AddComponent<MeshRenderer>().Model = "Cart";
        using var host = new HeadlessHost();
        // The model goes into this world's own library before the cart that names it is
        // instantiated, which is why WorldWith is not used here.
        host.World.Art.AddModel(def);
        host.World.Instantiate(cart);
        host.Step();
        var list = new DrawList();
        list.Build(host.World, Ahead);
        // Every part, and the soft shadow under the cart.
        Assert.Equal(def.Parts.Count + 1, list.Instances);
        Assert.Equal(1, list.Groups.Single(g => g.Key == DrawList.ShadowKey).Count);

        var frontTyre = def.Parts.Single(p => p.Name == "FrontWheel");
        // The cart stands unturned at the origin, so the part's own matrix is also its matrix in
        // the world and can be compared exactly. The front wheel is the steered one, so it shows
        // both the steering and the spin.
        var expected = frontTyre.MatrixAt(FixedWheels.Steer, FixedWheels.Spin);
        Assert.Contains(list.Groups.SelectMany(g => g.Matrices.Take(g.Count)), m => m == expected);
    }

    [Fact]
    public void See_through_groups_come_after_solid_ones_farthest_first()
    {
        var root = new SceneObject("Root");
        Patch("Solid", new Vector3(0, 0, 5), "soil").SetParent(root);
        // The near pane is added before the far one, so a list that merely kept the order of
        // adding would fail.
        var nearGlass = Patch("NearGlass", new Vector3(0, 0, 2), "water");
        nearGlass.GetComponent<MeshRenderer>()!.Opacity = 0.5f;
        nearGlass.SetParent(root);
        var farGlass = Patch("FarGlass", new Vector3(0, 0, 40), "crop");
        farGlass.GetComponent<MeshRenderer>()!.Opacity = 0.5f;
        farGlass.SetParent(root);
        using var host = WorldWith(root);
        var list = new DrawList();
        list.Build(host.World, Ahead);
        // Crop is the far pane, 50 m from the camera, and water the near one at 12 m. Blending
        // needs the farther pane drawn first.
        Assert.Equal(["soil", "crop", "water"], list.Groups.Select(g => g.Key.Texture));
    }

    [Fact]
    public void The_ground_is_drawn_after_the_solid_things_that_stand_on_it()
    {
        var root = new SceneObject("Root");
        // Added first, so the ground comes last among the solid groups only if the list moves it
        // there.
        var ground = Patch("Ground", Vector3.Zero, "soil");
        ground.GetComponent<MeshRenderer>()!.Size = new Vector3(600, 1, 600);
        ground.SetParent(root);
        Patch("Patch", new Vector3(0, 0.02f, 5), "crop").SetParent(root);
        var glass = Patch("Glass", new Vector3(0, 1, 5), "water");
        glass.GetComponent<MeshRenderer>()!.Opacity = 0.5f;
        glass.SetParent(root);
        using var host = WorldWith(root);
        var list = new DrawList();
        list.Build(host.World, Ahead);
        // Covered pixels of the ground then fail the depth test before they are shaded.
        Assert.Equal(["crop", "soil", "water"], list.Groups.Select(g => g.Key.Texture));
    }

    [Fact]
    public void Live_particles_draw_in_one_group_per_emitter_look()
    {
        var nozzle = new SceneObject("Nozzle");
        nozzle.Transform.LocalPosition = new Vector3(0, 1, 5);
        var e = nozzle.AddComponent<ParticleEmitter>();
        e.Kind = ParticleKind.Mist;
        e.Rate = 60f;
        using var host = WorldWith(nozzle);
        host.Step(30);
        var list = new DrawList();
        list.Build(host.World, Ahead);
        // Fails on an empty list too, so it also shows that the emitter has produced something by
        // now.
        var group = Assert.Single(list.Groups);
        // The emitter's live count must match the instances exactly: one for each particle, with
        // none culled.
        Assert.Equal(host.World.Find("Nozzle")!.GetComponent<ParticleEmitter>()!.Count, group.Count);
        Assert.True(group.Key.Transparent);
    }

    [Fact]
    public void A_quiet_emitter_has_its_group_and_room_before_its_first_puff()
    {
        var nozzle = new SceneObject("Nozzle");
        nozzle.Transform.LocalPosition = new Vector3(0, 1, 5);
        var e = nozzle.AddComponent<ParticleEmitter>();
        e.Kind = ParticleKind.Mist;
        e.Rate = 0f;
        e.MaxParticles = 300;
        using var host = WorldWith(nozzle);
        var list = new DrawList();
        // More builds than an empty group waits before it is given away.
        for (var i = 0; i < 6; i++)
        {
            host.Step();
            list.Build(host.World, Ahead);
        }

        // Groups leaves out those with nothing to draw, while KeptGroups and KeptCapacity still
        // count what is held ready.
        Assert.Empty(list.Groups);
        var kept = list.KeptGroups;
        var room = list.KeptCapacity;
        // The room has to come from MaxParticles, as no particle has been emitted yet.
        Assert.True(room >= 300, $"room for {room} instances");

        host.World.Find("Nozzle")!.GetComponent<ParticleEmitter>()!.Rate = 60f;
        host.Step(30);
        list.Build(host.World, Ahead);
        var group = Assert.Single(list.Groups);
        Assert.True(group.Count > 0);
        // MostInView gives the emitter's limit of 300, not the number of puffs alive at this
        // moment.
        Assert.Equal(300, group.MostInView);
        // The puffs went into the room made before: no group more, no room more.
        Assert.Equal(kept, list.KeptGroups);
        Assert.Equal(room, list.KeptCapacity);
    }

    /// <summary>
    /// Reports fixed angles, so the test can work out the expected wheel matrix from the same two
    /// constants.
    /// </summary>
    private sealed class FixedWheels : Component, IWheelSource
    {
        public const float Steer = 22f;
        public const float Spin = 135f;

        public float SteerDegrees => Steer;

        public float WheelSpinDegrees => Spin;
    }
}
