using System.Numerics;
using Grainwick.Platform.Core;
using Grainwick.Platform.Rendering;

namespace Grainwick.Platform.Raylib.Tests;

/// <summary>
/// Solid looks that differ only in colour are drawn together, each instance with its own colour:
/// glowing meshes (drawn at exactly their colour) are put in a row and each is looked for on screen.
/// </summary>
[Collection("Window")]
public sealed class InstanceColourWindowTests : IDisposable
{
    private static readonly Vector3 Eye = new(0, 0, -14);
    private const float Fov = 50f;

    private readonly WindowShot _window = new();

    // Mesh, where, colour. Ten boxes make a merged group, the two wedges an instanced one, the
    // cylinders and spheres go through the split by size on screen.
    private static readonly (MeshKind Mesh, Vector3 At, Color Colour)[] Row =
    [
        .. Enumerable.Range(0, 10).Select(i => (MeshKind.Box, new Vector3(-6.75f + (i * 1.5f), 2.5f, 0), i % 2 == 0 ? new Color(230, 40, 30) : new Color(30, 60, 230))),
        (MeshKind.Wedge, new Vector3(-4, 0, 0), new Color(40, 200, 60)),
        (MeshKind.Wedge, new Vector3(-2, 0, 0), new Color(240, 220, 40)),
        (MeshKind.Cylinder, new Vector3(0, 0, 0), new Color(200, 40, 200)),
        (MeshKind.Cylinder, new Vector3(2, 0, 0), new Color(40, 210, 210)),
        (MeshKind.Sphere, new Vector3(4, 0, 0), new Color(250, 140, 20)),
        (MeshKind.Sphere, new Vector3(-2, -2.5f, 0), new Color(120, 80, 40)),
        (MeshKind.Sphere, new Vector3(2, -2.5f, 0), new Color(250, 250, 250)),
    ];

    [DisplayFact("meshes of one kind in different colours each show their own")]
    public void Every_instance_shows_its_own_colour_whether_merged_instanced_or_split_by_size()
    {
        var px = _window.Draw("tint", world =>
        {
            var cam = new SceneObject("Camera");
            cam.Transform.LocalPosition = Eye;
            cam.AddComponent<Camera>().FieldOfView = Fov;
            world.Instantiate(cam);
            foreach (var (mesh, at, colour) in Row)
            {
                var o = new SceneObject($"{mesh}{at}");
                o.Transform.LocalPosition = at;
                var r = o.AddComponent<MeshRenderer>();
                r.Mesh = mesh;
                r.Color = colour;
                r.Material.Emission = 1f;
                world.Instantiate(o);
            }
        });
        foreach (var (mesh, at, colour) in Row)
        {
            var p = Project(at, px.Width, px.Height);
            var (r, g, b) = px.At((int)p.X, (int)p.Y);
            var off = WindowShot.Off((r, g, b), (colour.R, colour.G, colour.B));
            Assert.True(off <= 12, $"the {mesh} at {at} shows ({r}, {g}, {b}) at {p}, not its own {colour}");
        }
    }

    [DisplayFact("a solid colour on a texture with see-through pixels lets the sky show through them")]
    public void A_solid_look_on_a_texture_with_see_through_pixels_still_blends_them()
    {
        var px = _window.Draw("disc", world =>
        {
            var cam = new SceneObject("Camera");
            cam.Transform.LocalPosition = Eye;
            cam.AddComponent<Camera>().FieldOfView = Fov;
            world.Instantiate(cam);
            // A white box whose faces show the engine's soft white disc, its corners see-through.
            var box = new SceneObject("Disc");
            var r = box.AddComponent<MeshRenderer>();
            r.Mesh = MeshKind.Box;
            r.Size = new Vector3(4, 4, 4);
            r.Texture = "round";
            r.Material.Emission = 1f;
            world.Instantiate(box);
        });
        // The front face's corner, just inside the box, and the sky just beside the box.
        var corner = Project(new Vector3(1.85f, 1.85f, -2f), px.Width, px.Height);
        var beside = Project(new Vector3(2.6f, 1.85f, -2f), px.Width, px.Height);
        var centre = Project(new Vector3(0, 0, -2f), px.Width, px.Height);
        Assert.Equal((255, 255, 255), px.At((int)centre.X, (int)centre.Y));
        var (r0, g0, b0) = px.At((int)corner.X, (int)corner.Y);
        var (r1, g1, b1) = px.At((int)beside.X, (int)beside.Y);
        Assert.True(WindowShot.Off((r0, g0, b0), (r1, g1, b1)) <= 9, $"the disc's see-through corner shows ({r0}, {g0}, {b0}), not the sky beside it ({r1}, {g1}, {b1})");
    }

    private static Vector2 Project(Vector3 world, int w, int h)
    {
        var view = Matrix4x4.CreateLookAt(Eye, Eye + Vector3.UnitZ, Vector3.UnitY);
        var proj = Matrix4x4.CreatePerspectiveFieldOfView(Fov * MathF.PI / 180f, (float)w / h, 0.1f, 400f);
        var clip = Vector4.Transform(new Vector4(world, 1f), view * proj);
        return new Vector2(((clip.X / clip.W) + 1f) / 2f * w, (1f - (clip.Y / clip.W)) / 2f * h);
    }

    public void Dispose() => _window.Dispose();
}
