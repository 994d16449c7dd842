/*
 * Checks the geometry and the small calculations behind drawing the scene, without opening a
 * window. The tests cover the generated unit meshes, the placing of a corner and normal in a
 * merged group, the size of merged chunks, the defines of each shader variant, and the choice of a
 * coarser mesh by distance. Each one calls the production code directly and compares it with a
 * value worked out by hand or from geometry.
 */
using System.Numerics;

namespace Grainwick.Platform.Raylib.Tests;

/// <summary>The unit meshes as the scene shader's variants and the merged and coarse drawing rely on them.</summary>
public class SceneMeshTests
{
    /// <summary>
    /// The second value is what IsFaceted must report: true for meshes of flat faces, false for the
    /// round ones.
    /// </summary>
    public static TheoryData<string, bool> Meshes => new()
    {
        { "Box", true },
        { "Plane", true },
        { "Wedge", true },
        { "Ridge", true },
        { "Cylinder", false },
        { "Sphere", false },
    };

    private static ProceduralMeshes.Builder Build(string name) => name switch
    {
        "Box" => ProceduralMeshes.Box(),
        "Plane" => ProceduralMeshes.Plane(),
        "Wedge" => ProceduralMeshes.Wedge(),
        "Ridge" => ProceduralMeshes.Ridge(),
        "Cylinder" => ProceduralMeshes.Cylinder(20),
        "Sphere" => ProceduralMeshes.Sphere(16, 12),
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    [Theory]
    [MemberData(nameof(Meshes))]
    public void Only_meshes_with_flat_faces_are_lit_once_per_face_and_no_mesh_has_a_triangle_without_area(string name, bool faceted)
    {
        var b = Build(name);
        Assert.Equal(faceted, b.IsFaceted);
        // Positions holds three corners in a row for each triangle, so the loop goes in threes.
        for (var t = 0; t < b.Positions.Count; t += 3)
        {
            // The cross product's length is twice the triangle's area. It is zero when two corners
            // coincide or all three lie on a line.
            var area = Vector3.Cross(b.Positions[t + 1] - b.Positions[t], b.Positions[t + 2] - b.Positions[t]).Length();
            Assert.True(area > 1e-6f, $"{name}: triangle {t / 3} has no area");
        }
    }

    [Theory]
    [InlineData(6, 4)]
    [InlineData(10, 7)]
    public void A_coarse_sphere_keeps_a_closed_outline_of_unit_diameter(int slices, int stacks)
    {
        var b = ProceduralMeshes.Sphere(slices, stacks);
        // Each stack has two triangles per slice, but at either pole one of the two would shrink
        // to nothing and is left out. For 6 slices and 4 stacks that makes 48 - 12 = 36.
        Assert.Equal((2 * slices * stacks) - (2 * slices), b.Positions.Count / 3);
        Assert.All(b.Positions, p => Assert.Equal(0.5f, p.Length(), 4));
        Assert.Contains(b.Positions, p => p.Y == 0.5f);
        Assert.Contains(b.Positions, p => MathF.Abs(p.Y + 0.5f) < 1e-6f);
    }

    [Fact]
    public void A_merged_corner_and_its_normal_land_where_the_instanced_shader_puts_them_under_uneven_scale()
    {
        // Squashed, turned and moved: the normal must stay square to the face, not follow the squash.
        var m = Matrix4x4.CreateScale(3f, 0.5f, 1.5f) * Matrix4x4.CreateFromYawPitchRoll(0.7f, -0.3f, 0.2f) * Matrix4x4.CreateTranslation(4f, 1f, -2f);
        var inv = MergedGroup.InverseSquaredScale(m);
        // The normal of the wedge's slope. Both edges tested below are square to it before the
        // transform.
        var slope = Vector3.Normalize(new Vector3(0, 1, -1));
        var (p, n) = MergedGroup.Place(m, inv, new Vector3(0.5f, 0.5f, 0.5f), slope);
        Assert.Equal(Vector3.Transform(new Vector3(0.5f, 0.5f, 0.5f), m), p);
        Assert.Equal(1f, n.Length(), 5);
        // Two edges of the wedge's slope, carried through the transform, lie in the placed face.
        foreach (var edge in new[] { Vector3.UnitX, new Vector3(0, 1, 1) })
        {
            // Scaling the normal like a position would fail here: it becomes (0, 0.5, -1.5) and
            // the edge (0, 0.5, 1.5), whose dot product is -2. Dividing by the scale gives (0, 2,
            // -0.67) and a dot product of 0.
            Assert.Equal(0f, Vector3.Dot(n, Vector3.TransformNormal(edge, m)), 4);
        }

        // A normal pointing the opposite way would also be square to both edges, so its side is
        // checked separately.
        Assert.True(Vector3.Dot(n, Vector3.TransformNormal(slope, m)) > 0f, "the normal turned inward");
    }

    [Theory]
    [InlineData(24)]
    [InlineData(4)]
    [InlineData(18)]
    [InlineData(8)]
    public void A_merged_chunk_is_reached_by_sixteen_bit_indices(int meshVertices)
    {
        // With 24 vertices only 2730 instances pass: the last index is 65519, while 2731 would
        // need 65543, above the limit of 65535.
        var perChunk = MergedGroup.ChunkInstances(meshVertices);
        // The last corner's index fits, and a chunk takes all but less than one instance of what fits.
        Assert.InRange((perChunk * meshVertices) - 1, ushort.MaxValue - meshVertices, ushort.MaxValue);
    }

    /// <summary>
    /// The third row asks for a cut-out without texture and still expects TEXTURED.
    /// </summary>
    [Theory]
    [InlineData(true, false, false, false, "#define FACETED\n")]
    [InlineData(false, true, false, false, "#define TEXTURED\n")]
    [InlineData(true, false, true, false, "#define FACETED\n#define TEXTURED\n#define CUTOUT\n")]
    [InlineData(false, true, false, true, "#define TEXTURED\n#define MERGED\n")]
    public void Each_look_takes_its_own_shader_variant_and_a_cut_out_look_is_textured(bool faceted, bool textured, bool cutout, bool merged, string defines)
    {
        var v = ShaderVariant.Of(faceted, textured, cutout, merged);
        Assert.InRange(v, 0, ShaderVariant.Count - 1);
        Assert.Equal(defines, ShaderVariant.Defines(v));
    }

    [Theory]
    // A ball 3 m across, seen through 623 pixels per metre at one metre (60 degrees, 720 high).
    [InlineData(20f, 0)]
    [InlineData(80f, 0)]
    [InlineData(100f, 1)]
    [InlineData(240f, 1)]
    [InlineData(260f, 2)]
    [InlineData(0.5f, 0)]
    public void A_round_instance_takes_the_coarsest_version_whose_outline_strays_less_than_half_a_pixel(float distance, int level)
    {
        // Ordered from finer to coarser: level 0 is the full mesh, 1 the ten-sided version and 2
        // the six-sided one.
        var coarse = new[] { Detail(10), Detail(6) };
        var m = Matrix4x4.CreateScale(3f) * Matrix4x4.CreateTranslation(0f, 0f, distance);
        // The ball's radius on screen is 1.5 * 623 / distance pixels. A ten-sided outline strays
        // half a pixel at a radius of about 10.2, so 80 m (11.7) stays at level 0 and 100 m (9.3)
        // takes level 1. Six sides are enough below about 3.7, which 260 m (3.6) meets and 240 m
        // (3.9) does not. At 0.5 m the eye is inside the ball, which must give the full mesh.
        Assert.Equal(level, LodSplit.LevelOf(m, Vector3.Zero, 623f, coarse));
    }

    private static ProceduralMeshes.Detail Detail(int sides) => new(default, ProceduralMeshes.HalfPixelRadius(sides));
}
