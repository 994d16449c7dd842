using System.Numerics;
using Grainwick.Platform.Core;

namespace Grainwick.Game;

/// <summary>Turns a showroom tractor slowly about its upright axis, in real time.</summary>
public class ShowroomSpin : Behaviour
{
    /// <summary>Degrees per second.</summary>
    public float speed = 20f;

    protected override void Update()
    {
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, speed * World.Time.RealDeltaTime * MathF.PI / 180f);
        Transform.LocalRotation = turn * Transform.LocalRotation;
    }
}
