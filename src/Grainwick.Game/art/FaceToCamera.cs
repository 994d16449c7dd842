using System.Numerics;
using Grainwick.Platform.Core;
using Grainwick.Platform.Rendering;

namespace Grainwick.Game.Art;

/// <summary>
/// For a flat pointer (the guidance arrow) on a parent that aims it: it points along the parent's
/// forward, tipped up by <see cref="Tilt"/>, and rolls about that line so that its face (+Y) turns
/// to the camera. A camera low behind it then sees a chevron, not its edge, whichever way it points;
/// the tip up keeps it readable when it points straight away, and reads as "ahead".
/// </summary>
public class FaceToCamera : Component
{
    /// <summary>Degrees the pointer's tip is raised above the parent's forward.</summary>
    public float Tilt { get; set; } = 25f;

    protected override void Update()
    {
        if (Transform.Parent is not { } parent || Camera.Main(World) is not { } camera)
        {
            return;
        }

        var t = Tilt * MathF.PI / 180f;
        var forward = parent.Forward;
        var up = parent.Up;
        var pointing = (forward * MathF.Cos(t)) + (up * MathF.Sin(t));
        var toCamera = camera.Position - Transform.Position;
        var face = toCamera - (Vector3.Dot(toCamera, pointing) * pointing);
        if (face.LengthSquared() < 1e-6f)
        {
            // The camera on the pointer's line: no side is nearer, so keep the parent's up.
            face = (up * MathF.Cos(t)) - (forward * MathF.Sin(t));
        }

        Transform.LookAt(Transform.Position + pointing, face);
    }
}
