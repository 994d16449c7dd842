using System.Numerics;
using Grainwick.Platform.Core;

namespace Grainwick.Platform.Rendering;

/// <summary>
/// The view of the scene: from its object's position along its forward (+Z) direction. The
/// active camera with the highest <see cref="Depth"/> draws. Sky and fog colours live here too.
/// </summary>
public class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 55f;

    public float Near { get; set; } = 0.1f;

    public float Far { get; set; } = 400f;

    public int Depth { get; set; }

    /// <summary>Sky at the top of the view.</summary>
    public Color SkyTop { get; set; } = new(92, 148, 214);

    /// <summary>Sky at the horizon; distant ground fades into it.</summary>
    public Color Horizon { get; set; } = new(196, 220, 236);

    /// <summary>Where the fog starts and where it is complete, in metres.</summary>
    public float FogStart { get; set; } = 60f;

    public float FogEnd { get; set; } = 260f;

    public Vector3 Position => Transform.Position;

    public Vector3 Forward => Transform.Forward;

    public Vector3 Up => Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, Transform.WorldMatrix));

    /// <summary>The active camera that draws, or null.</summary>
    public static Camera? Main(World world)
    {
        Camera? best = null;
        var cameras = ActiveSets.Of<Camera>(world);
        for (var i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (best is null || c.Depth > best.Depth)
            {
                best = c;
            }
        }

        return best;
    }

    /// <summary>Points the camera at a world point.</summary>
    public void LookAt(Vector3 target)
    {
        var dir = target - Transform.Position;
        if (dir.LengthSquared() < 1e-8f)
        {
            return;
        }

        dir = Vector3.Normalize(dir);
        var yaw = MathF.Atan2(dir.X, dir.Z);
        var pitch = -MathF.Asin(Math.Clamp(dir.Y, -1f, 1f));
        Transform.Rotation = Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0f);
    }

    protected internal override void OnActivated() => ActiveSets.Of<Camera>(World).Add(this);

    protected internal override void OnDeactivated() => ActiveSets.Of<Camera>(World).Remove(this);
}
