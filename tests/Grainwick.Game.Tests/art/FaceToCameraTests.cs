/*
 * Runs a headless game with a camera, a parent turned to a given heading and pitch, and a child
 * carrying FaceToCamera, then checks the rotation the child ends up with. The private Pointer
 * method builds the three objects and adds camera and parent as scene roots; the caller then steps
 * the host so that the component acts. One test covers ordinary views, the other the two cases
 * without a usable camera direction.
 */
using System.Numerics;
using Grainwick.Game.Art;
using Grainwick.Platform.Core;
using Grainwick.Platform.Rendering;
using Grainwick.Platform.Testing;

namespace Grainwick.Game.Tests.Art;

public class FaceToCameraTests
{
    /// <summary>The parent's heading and pitch (degrees) and where the camera stands (the pointer is at the origin).</summary>
    public static TheoryData<float, float, Vector3> Views => new()
    {
        { 0f, 0f, new Vector3(0f, 0.4f, -10.5f) },   // pointing away from a low camera behind
        { 90f, 0f, new Vector3(0f, 0.4f, -10.5f) },  // pointing across its view
        { -60f, 10f, new Vector3(0f, 2.4f, -9f) },   // aside and down, the camera higher
        { 180f, 0f, new Vector3(0f, 0.4f, -10.5f) }, // pointing back at the camera
        { 30f, -20f, new Vector3(4f, 6f, 3f) },      // the camera above and ahead
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void The_pointer_keeps_the_parents_heading_tipped_up_and_turns_its_face_to_the_camera(float yaw, float pitch, Vector3 camera)
    {
        using var host = new HeadlessHost(new HeadlessOptions { Modules = [new GrainwickGame()], Assets = new CodeAssetSource() });
        var (parent, face) = Pointer(host, yaw, pitch, camera);
        host.Step(2);

        var t = face.GetComponent<FaceToCamera>()!.Tilt * MathF.PI / 180f;
        // The wanted direction is the parent's forward turned towards its up by the tilt: at 25
        // degrees, 0.906 of forward plus 0.423 of up.
        var want = (parent.Transform.Forward * MathF.Cos(t)) + (parent.Transform.Up * MathF.Sin(t));
        // A dot product of 0.9999 between unit vectors allows about 0.8 degrees of error.
        Assert.True(Vector3.Dot(want, face.Transform.Forward) > 0.9999f, $"points {face.Transform.Forward}, not {want}");
        var toCamera = Vector3.Normalize(camera - face.Transform.Position);
        // With the heading fixed, only the roll about it is left. A right axis square to the
        // camera direction puts the camera in the plane of forward and up, and the next check
        // picks the side the face looks to.
        Assert.Equal(0f, Vector3.Dot(face.Transform.Right, toCamera), 3);
        Assert.True(Vector3.Dot(face.Transform.Up, toCamera) > 0f, "the face turns away from the camera");
    }

    [Fact]
    public void A_camera_on_the_pointers_line_leaves_it_upright_and_no_camera_leaves_it_as_it_was()
    {
        using var host = new HeadlessHost(new HeadlessOptions { Modules = [new GrainwickGame()], Assets = new CodeAssetSource() });
        // The camera stands 20 m out along the pointer's own direction, so its direction gives no
        // roll to choose. The 25 degrees have to match the component's tilt.
        var tip = new Vector3(0f, MathF.Sin(25f * MathF.PI / 180f), MathF.Cos(25f * MathF.PI / 180f));
        var (parent, face) = Pointer(host, 0f, 0f, tip * 20f);
        host.Step(2);
        Assert.True(Vector3.Dot(tip, face.Transform.Forward) > 0.9999f);
        Assert.Equal(0f, face.Transform.Right.Y, 4);
        Assert.True(face.Transform.Up.Y > 0.9f);

        host.World.Scenes.ActiveScene.Roots.First(r => r.Name == "Camera").SetActive(false);
        var before = face.Transform.LocalRotation;
        // Turning the parent would call for a new local rotation if a camera were still found, so
        // an unchanged one shows that nothing was written.
        parent.Transform.Rotation = Transform.FromEuler(new Vector3(0f, 70f, 0f));
        host.Step();
        Assert.Equal(before, face.Transform.LocalRotation);
    }

    /// <summary>A camera, and a pointer at the origin on a parent turned to the heading and pitch.</summary>
    private static (SceneObject Parent, SceneObject Face) Pointer(HeadlessHost host, float yaw, float pitch, Vector3 camera)
    {
        var cam = new SceneObject("Camera");
        cam.AddComponent<Camera>();
        cam.Transform.Position = camera;
        var parent = new SceneObject("Arrow");
        parent.Transform.Rotation = Transform.FromEuler(new Vector3(pitch, yaw, 0f));
        var face = new SceneObject("Face");
        face.AddComponent<FaceToCamera>();
        face.SetParent(parent);
        host.World.Scenes.AddRoot(cam);
        host.World.Scenes.AddRoot(parent);
        return (parent, face);
    }
}
