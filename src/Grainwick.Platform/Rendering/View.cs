using System.Numerics;
using Grainwick.Platform.Core;

namespace Grainwick.Platform.Rendering;

/// <summary>Where the scene is seen from.</summary>
public readonly record struct View(Vector3 Position, Vector3 Forward, Vector3 Up, float FieldOfView, float Aspect, float Near, float Far)
{
    public Matrix4x4 ViewMatrix => Matrix4x4.CreateLookAt(Position, Position + Forward, Up);

    /// <summary>A projection with depth 0..1 (System.Numerics); used for culling.</summary>
    public Matrix4x4 ProjectionMatrix => Matrix4x4.CreatePerspectiveFieldOfView(FieldOfView * MathF.PI / 180f, Aspect, Near, Far);

    /// <summary>The view of the world's main camera, or a default look at the origin when it has none.</summary>
    public static View Of(World world, float aspect) => Of(Camera.Main(world), aspect);

    /// <summary>The view of a camera, or a default look at the origin for none.</summary>
    public static View Of(Camera? cam, float aspect)
    {
        if (cam is null)
        {
            var pos = new Vector3(0, 12, -18);
            return new View(pos, Vector3.Normalize(-pos), Vector3.UnitY, 55f, aspect, 0.1f, 400f);
        }

        var near = MathF.Max(0.05f, cam.Near);
        return new View(cam.Position, cam.Forward, cam.Up, Math.Clamp(cam.FieldOfView, 5f, 170f), aspect, near, MathF.Max(near + 1f, cam.Far));
    }
}
