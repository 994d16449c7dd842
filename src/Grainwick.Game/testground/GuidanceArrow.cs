using System.Numerics;
using Grainwick.Platform.Core;

namespace Grainwick.Game.TestGround;

/// <summary>
/// Test ground only: the arrow that floats above the vehicle and turns toward a target (the
/// field), at a limited rate so it swings rather than snaps.
/// </summary>
public class GuidanceArrow : Behaviour
{
    /// <summary>What the arrow points at.</summary>
    public Transform? Target { get; set; }

    /// <summary>What it floats above; it stays where it is when null.</summary>
    public Transform? Follow { get; set; }

    public Vector3 Offset { get; set; } = new(0f, 3.7f, 0f);

    /// <summary>Degrees per second.</summary>
    public float TurnSpeed { get; set; } = 240f;

    /// <summary>The arrow's heading in degrees (0 = +Z, 90 = +X).</summary>
    public float Heading { get; private set; }

    /// <summary>Heading from the arrow to the target, degrees.</summary>
    public float WantedHeading { get; private set; }

    /// <inheritdoc/>
    protected override void OnActivated()
    {
        Heading = Transform.EulerAngles.Y;
        Aim(snap: true);
    }

    /// <inheritdoc/>
    protected override void Update() => Aim(snap: false);

    private void Aim(bool snap)
    {
        if (Follow is { } f)
        {
            Transform.Position = f.Position + Offset;
        }

        if (Target is not { } t)
        {
            return;
        }

        var d = t.Position - Transform.Position;
        if ((d.X * d.X) + (d.Z * d.Z) < 1e-6f)
        {
            return;
        }

        WantedHeading = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
        var delta = ((WantedHeading - Heading + 540f) % 360f) - 180f;
        var step = snap ? MathF.Abs(delta) : TurnSpeed * World.Time.DeltaTime;
        Heading += Math.Clamp(delta, -step, step);
        Heading = ((Heading % 360f) + 360f) % 360f;
        Transform.Rotation = Quaternion.CreateFromYawPitchRoll(Heading * MathF.PI / 180f, 0f, 0f);
    }
}
