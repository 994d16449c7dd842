/*
 * Checks the code-built models and painted textures against what the scenes and the game's code
 * look up by name. Most tests fetch a model with Models.Find and measure its parts, points and
 * part matrices directly, with no scene running. The two texture tests create a World with the
 * game module, because textures are reached through its Art. Part and point names are matched as
 * exact strings or prefixes, so renaming one in a model means changing it here too.
 */
using System.Numerics;
using Grainwick.Game.Art;
using Grainwick.Platform.Rendering;

namespace Grainwick.Game.Tests.Art;

public class ModelTests
{
    /// <summary>
    /// A hand-kept list: a model name missing here is not checked for existence and sized parts.
    /// </summary>
    public static TheoryData<string> SceneModelNames => new()
    {
        "Tractor0", "Tractor1", "Tractor2", "Tractor3", "Plough", "Seeder", "Sprayer", "HarvesterHeader",
        "Trailer", "HayBundle", "Crop", "Tree", "Fence", "Barn", "FinishMarker", "TargetMarker", "Arrow", "Water",
        "WheatBundle", "SunflowerBundle", "CornBundle", "RiceBundle", "CottonBundle", "TargetBeacon", "MarkerArrow",
    };

    /// <summary>Each mode's bundle and the texture that carries its crop's colour.</summary>
    public static TheoryData<string, string> CropBundles => new()
    {
        { "WheatBundle", "straw" },
        { "SunflowerBundle", "sunheads" },
        { "CornBundle", "cobs" },
        { "RiceBundle", "sack" },
        { "CottonBundle", "cotton" },
    };

    // A bundle lies on the ground and on the trailer's bed, and at the load slots' scale (0.7, a
    // metre across and 1.1 m along apart) it keeps clear of its neighbours; a few parts, since
    // every one is an instance drawn for each bundle in view.
    [Theory]
    [MemberData(nameof(CropBundles))]
    public void A_crop_bundle_stands_on_the_ground_fits_a_load_slot_and_wears_its_crop(string name, string texture)
    {
        var m = Models.Find(name)!;
        // Each part is a unit cube's space put in place by its matrix, here with no steering and
        // no roll. The eight corners at plus and minus 0.5 therefore bound the part, and all the
        // corners together bound the bundle.
        var corners = m.Parts.SelectMany(p =>
            from x in new[] { -0.5f, 0.5f }
            from y in new[] { -0.5f, 0.5f }
            from z in new[] { -0.5f, 0.5f }
            select Vector3.Transform(new Vector3(x, y, z), p.MatrixAt(0, 0))).ToList();
        Assert.InRange(corners.Min(c => c.Y), -0.01f, 0.01f);
        Assert.InRange(corners.Max(c => c.Y), 0.75f, 1.3f);
        // The largest distance from the centre is doubled, so a bundle sitting off centre counts
        // as wider. At scale 0.7 the half width has to stay below 0.714 m and the half length
        // below 0.786 m.
        Assert.True(corners.Max(c => MathF.Abs(c.X)) * 2f * 0.7f < 1.0f, $"{name} is too wide for its slot");
        Assert.True(corners.Max(c => MathF.Abs(c.Z)) * 2f * 0.7f < 1.1f, $"{name} is too long for its slot");
        Assert.InRange(m.Parts.Count, 1, 5);

        // Its crop's colour is painted into the texture, the tint left white: a tint only darkens.
        var crop = m.Parts.Where(p => p.Texture == texture).ToList();
        // Assert.All passes on an empty list, so this line is what catches a bundle without its
        // crop texture.
        Assert.NotEmpty(crop);
        Assert.All(crop, p => Assert.Equal(Color.White, p.Color));
    }

    // What tells the crops apart from the follow camera is their colour: golden straw, yellow
    // heads and cobs, pale sacks, white cotton.
    [Theory]
    [InlineData("straw", 200, 150, 60, 255, 215, 120)]
    [InlineData("sunheads", 90, 70, 10, 200, 170, 60)]
    [InlineData("cobs", 120, 90, 10, 230, 180, 60)]
    [InlineData("sack", 200, 190, 160, 250, 245, 225)]
    [InlineData("cotton", 225, 228, 230, 255, 255, 255)]
    public void A_bundle_texture_has_the_colour_of_its_crop(string texture, int rMin, int gMin, int bMin, int rMax, int gMax, int bMax)
    {
        using var world = new Platform.Core.World(new Platform.Core.WorldOptions { Modules = [new GrainwickGame()] });
        var px = world.Art.FindTexture(texture)!.PaintChecked();
        var n = px.Length / 4;
        // Pixels take four bytes each, and the mean is taken per channel over the first three: the
        // second channel of pixel 2 is at index 9. The fourth byte is left out.
        var mean = Enumerable.Range(0, 3).Select(c => Enumerable.Range(0, n).Average(i => px[(i * 4) + c])).ToArray();
        Assert.InRange(mean[0], rMin, rMax);
        Assert.InRange(mean[1], gMin, gMax);
        Assert.InRange(mean[2], bMin, bMax);
    }

    [Theory]
    [MemberData(nameof(SceneModelNames))]
    public void Every_model_the_scenes_name_exists_with_sized_parts(string name)
    {
        var m = Models.Find(name);
        Assert.NotNull(m);
        Assert.NotEmpty(m.Parts);
        Assert.All(m.Parts, p => Assert.True(p.Size.X > 0 && p.Size.Y > 0 && p.Size.Z > 0, $"{name}/{p.Name} has no size"));
        // Part names have to be unique within a model, since parts are looked up by name with
        // Single, which throws on a duplicate.
        Assert.Equal(m.Parts.Count, m.Parts.Select(p => p.Name).Distinct().Count());
        Assert.InRange(m.BoundingRadius, 0.1f, 20f);
    }

    [Fact]
    public void The_four_tractors_look_different_and_each_has_two_steered_and_two_driven_wheels()
    {
        var tractors = Enumerable.Range(0, 4).Select(i => Models.Find($"Tractor{i}")!).ToList();
        var bodies = tractors.Select(t => t.Parts.Single(p => p.Name == "Bonnet").Color).ToList();
        Assert.Equal(4, bodies.Distinct().Count());
        foreach (var t in tractors)
        {
            // The role alone may cover more than one part of a wheel, so only names ending in Tyre
            // are counted, one for each wheel.
            var steered = t.Parts.Where(p => p.Role == PartRole.SteeredWheel && p.Name.EndsWith("Tyre", StringComparison.Ordinal)).ToList();
            var driven = t.Parts.Where(p => p.Role == PartRole.Wheel && p.Name.EndsWith("Tyre", StringComparison.Ordinal)).ToList();
            Assert.Equal(2, steered.Count);
            Assert.Equal(2, driven.Count);
            // Big wheels at the back, small steered ones at the front.
            Assert.True(driven.All(d => steered.All(s => d.Radius > s.Radius && d.Position.Z < s.Position.Z)), t.Name);
            Assert.Contains(t.Parts, p => p.Name.StartsWith("Exhaust", StringComparison.Ordinal));
            Assert.Contains(t.Parts, p => p.Name.StartsWith("Light", StringComparison.Ordinal) && p.Emission > 0);
        }
    }

    [Theory]
    [InlineData("Sprayer", "Nozzle", 8)]
    [InlineData("HarvesterHeader", "Effect", 3)]
    [InlineData("Plough", "Effect", 3)]
    [InlineData("Trailer", "Slot", 12)]
    public void Machines_offer_their_effect_points_and_load_slots(string model, string prefix, int count)
    {
        var points = Models.Find(model)!.Points.Where(p => p.Name.StartsWith(prefix, StringComparison.Ordinal)).ToList();
        Assert.Equal(count, points.Count);
        // Equal counts of points and distinct positions mean that no two share a place.
        Assert.Equal(count, points.Select(p => p.Position).Distinct().Count());
    }

    [Fact]
    public void The_trailer_has_a_coupling_bar_and_three_groups_of_slots()
    {
        var t = Models.Find("Trailer")!;
        Assert.Contains(t.Parts, p => p.Name == "CouplingBar");
        Assert.NotNull(t.Point("Coupling"));
        // The character after "Slot" names the group, so names beginning with Slot1 fall together
        // under '1'. Three groups of four make up the twelve slots counted in the test above.
        var groups = t.Points.Where(p => p.Name.StartsWith("Slot", StringComparison.Ordinal)).GroupBy(p => p.Name[4]).ToList();
        Assert.Equal(3, groups.Count);
        Assert.All(groups, g => Assert.Equal(4, g.Count()));
    }

    [Fact]
    public void Front_wheels_turn_with_the_steering_and_all_wheels_roll_by_their_radius()
    {
        var t = Models.Find("Tractor0")!;
        var front = t.Parts.Single(p => p.Name == "FrontLeftTyre");
        var rear = t.Parts.Single(p => p.Name == "RearLeftTyre");

        // The wheel's axle (local Y of the cylinder, turned onto X) swings with the steering.
        var axle0 = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, front.MatrixAt(0, 0)));
        var axle30 = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, front.MatrixAt(30, 0)));
        // The absolute value ignores which way along the axle the vector points, and the clamp
        // keeps rounding from pushing Acos past 1, where it returns NaN. The last argument is a
        // tolerance of one degree.
        Assert.Equal(30f, MathF.Acos(Math.Clamp(MathF.Abs(Vector3.Dot(axle0, axle30)), -1f, 1f)) * 180f / MathF.PI, 1f);
        // The steering angle must have no effect on a rear wheel, so the matrices are compared
        // exactly.
        Assert.Equal(rear.MatrixAt(0, 0), rear.MatrixAt(30, 0));

        // Rolling moves the tread by the same distance on both wheels: the small one turns faster.
        static float Turn(ModelPart p, float spin)
        {
            // Follows a point on the rim, half a unit from the axle in the part's own space.
            // Taking off the wheel's position leaves the spoke's direction, and the angle between
            // the two spokes is the roll.
            var a = Vector3.Transform(new Vector3(0, 0, 0.5f), p.MatrixAt(0, 0)) - p.Position;
            var b = Vector3.Transform(new Vector3(0, 0, 0.5f), p.MatrixAt(0, spin)) - p.Position;
            return MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1f, 1f)) * 180f / MathF.PI;
        }

        // The expected angle in degrees is the spin divided by the radius: a spin of 20 turns a
        // wheel of radius 0.5 by 40 degrees and one of radius 0.8 by 25. Acos reports at most 180
        // degrees, so the spin has to stay small.
        Assert.Equal(20f / front.Radius, Turn(front, 20f), 1f);
        Assert.Equal(20f / rear.Radius, Turn(rear, 20f), 1f);
        Assert.True(Vector3.Distance(front.Position, Vector3.Transform(Vector3.Zero, front.MatrixAt(25, 40))) < 1e-4f, "the wheel turns about its own centre");
    }

    [Fact]
    public void Every_texture_a_model_names_is_in_the_game_art_and_every_game_texture_paints()
    {
        using var world = new Platform.Core.World(new Platform.Core.WorldOptions { Modules = [new GrainwickGame()] });
        var art = world.Art;
        // Both name lists are sorted the same way before comparing, so order is ignored but a
        // model present in only one of them fails.
        Assert.Equal(Models.Names.Order(StringComparer.Ordinal), art.ModelNames.Order(StringComparer.Ordinal));
        // An empty texture name means an untextured part and is dropped before the lookup.
        var named = Models.Names.SelectMany(n => Models.Find(n)!.Parts).Select(p => p.Texture).Where(t => t.Length > 0).Distinct();
        Assert.All(named, t => Assert.True(art.HasTexture(t), $"no texture {t}"));
        // Textures are square with four bytes a pixel, so one of size 64 has to paint 16384 bytes.
        Assert.All(art.Textures, t => Assert.Equal(t.Size * t.Size * 4, t.PaintChecked().Length));
        Assert.True(art.IsCutout("stalks"));
    }
}
