/*
 * Checks a renderer's MeshMatrix, entry by entry, against the product of its size, its offset and
 * its object's world matrix, under a parent that is moved, turned and unevenly scaled.
 */
using System.Numerics;
using Grainwick.Platform.Core;
using Grainwick.Platform.Rendering;

namespace Grainwick.Platform.Tests.Rendering;

public class MeshMatrixTests
{
    [Theory]
    [InlineData(1f, 1f, 1f, 0f, 0f, 0f)]
    [InlineData(0.16f, 0.08f, 1.1f, 0f, 0.5f, 0f)]
    [InlineData(2f, 3f, 0.5f, 0.3f, -1f, 2f)]
    public void The_folded_mesh_matrix_is_size_then_offset_then_the_world_pose(float sx, float sy, float sz, float ox, float oy, float oz)
    {
        var parent = new SceneObject("Parent");
        parent.Transform.LocalPosition = new Vector3(4f, 1f, -2f);
        parent.Transform.LocalEulerAngles = new Vector3(10f, 35f, -5f);
        parent.Transform.LocalScale = new Vector3(1.5f, 0.7f, 2f);
        var child = new SceneObject("Child");
        child.SetParent(parent);
        child.Transform.LocalPosition = new Vector3(0.3f, 0f, 1.2f);
        child.Transform.LocalEulerAngles = new Vector3(0f, 90f, 0f);
        var r = child.AddComponent<MeshRenderer>();
        r.Size = new Vector3(sx, sy, sz);
        r.Offset = new Vector3(ox, oy, oz);

        // System.Numerics transforms row vectors, so the leftmost factor acts first. The offset is
        // therefore not multiplied by the size: with size 0.16, 0.08, 1.1 and offset 0, 0.5, 0 the
        // mesh's centre lands at 0, 0.5, 0 in the child's space.
        var expected = Matrix4x4.CreateScale(r.Size) * Matrix4x4.CreateTranslation(r.Offset) * child.Transform.WorldMatrix;
        var actual = r.MeshMatrix;
        for (var row = 0; row < 4; row++)
        {
            for (var col = 0; col < 4; col++)
            {
                Assert.Equal(expected[row, col], actual[row, col], 4);
            }
        }
    }
}
