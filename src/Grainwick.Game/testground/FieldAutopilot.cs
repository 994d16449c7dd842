using System.Numerics;
using Grainwick.Platform.Core;
using Grainwick.Platform.Vehicles;

namespace Grainwick.Game.TestGround;

/// <summary>
/// Test ground only (benches): drives a vehicle up and down between two points through its
/// <see cref="VehicleController.Override"/>, steering toward the point ahead and turning round
/// at each end.
/// </summary>
public class FieldAutopilot : Behaviour
{
    private bool _toEnd = true;

    public VehicleController? Vehicle { get; set; }

    public Vector3 Start { get; set; }

    public Vector3 End { get; set; } = new(0f, 0f, 40f);

    public float Throttle { get; set; } = 0.8f;

    /// <summary>How near a point counts as reached, metres.</summary>
    public float Reach { get; set; } = 3f;

    /// <summary>Times it turned round.</summary>
    public int Turns { get; private set; }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (Vehicle is not { } v)
        {
            return;
        }

        var at = v.Transform.Position;
        var goal = _toEnd ? End : Start;
        var to = goal - at;
        to.Y = 0f;
        if (to.Length() < Reach)
        {
            _toEnd = !_toEnd;
            Turns++;
            goal = _toEnd ? End : Start;
            to = goal - at;
            to.Y = 0f;
        }

        var f = v.Transform.Forward;
        var heading = MathF.Atan2(f.X, f.Z);
        var wanted = MathF.Atan2(to.X, to.Z);
        var error = MathF.IEEERemainder(wanted - heading, MathF.Tau);
        var steer = Math.Clamp(error * 2f, -1f, 1f);
        // Slow down for a sharp turn.
        var throttle = Throttle * (MathF.Abs(error) > 1f ? 0.5f : 1f);
        v.Override = new DriveInput(throttle, 0f, steer);
    }

    /// <inheritdoc/>
    protected override void OnDeactivated()
    {
        if (Vehicle is { } v)
        {
            v.Override = null;
        }
    }
}
