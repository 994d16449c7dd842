using System.Numerics;
using Grainwick.Platform.Core;

namespace Grainwick.Game;

/// <summary>
/// The guidance arrow (the object "Arrow"): on its first frame it shows the current level's target
/// area and from then on turns every frame to point at it. Entry 0 of the targets is a placeholder.
/// </summary>
public class DirectionArrow : Behaviour
{
    /// <summary>The object the arrow points at.</summary>
    public SceneObject? target;

    /// <summary>One target area per level number; child 0 of each is its marker.</summary>
    public SceneObject?[] targetsAreas = [];

    /// <summary>The arrow's world rotation that turns its forward axis towards a point, world up kept up.</summary>
    public static Quaternion LookRotation(Vector3 from, Vector3 to, Quaternion current)
    {
        var dir = to - from;
        if (dir.LengthSquared() < 1e-10f)
        {
            return current;
        }

        var forward = Vector3.Normalize(dir);
        var right = Vector3.Cross(Vector3.UnitY, forward);
        if (right.LengthSquared() < 1e-10f)
        {
            // Straight above or below: no heading to take, keep the one it has.
            return current;
        }

        right = Vector3.Normalize(right);
        var up = Vector3.Cross(forward, right);
        var m = new Matrix4x4(
            right.X, right.Y, right.Z, 0f,
            up.X, up.Y, up.Z, 0f,
            forward.X, forward.Y, forward.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <inheritdoc/>
    protected override void OnFirstFrame()
    {
        if (FieldWork.At(targetsAreas, General.CurrentLevel) is not { } area)
        {
            FieldWork.Missing(this, $"the target area of level {General.CurrentLevel}");
            return;
        }

        area.SetActive(true);
        target = area;
        World.Log.Info("Look At : --> " + area.Name);
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (target is null)
        {
            return;
        }

        Transform.Rotation = LookRotation(Transform.Position, target.Transform.Position, Transform.Rotation);
    }
}
