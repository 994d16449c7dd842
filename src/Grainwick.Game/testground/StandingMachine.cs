using System.Numerics;
using Grainwick.Platform.Core;
using Grainwick.Platform.Physics;
using Grainwick.Platform.Vehicles;

namespace Grainwick.Game.TestGround;

/// <summary>
/// Test ground only: a machine standing in the field on a solid collider. While a vehicle touches
/// it the attach button shows; pressing it (<see cref="Attach"/>) hitches the machine: it stops
/// blocking and rides on the vehicle at <see cref="Hitch"/>.
/// </summary>
public class StandingMachine : Behaviour
{
    private VehicleController? _toucher;

    public SceneObject? AttachButton { get; set; }

    /// <summary>Where the machine sits on the vehicle (a child of it); the vehicle's own object when null.</summary>
    public SceneObject? Hitch { get; set; }

    /// <summary>Seconds without contact before the button goes (a tractor resting against it flickers).</summary>
    public float LetGoSeconds { get; set; } = 0.3f;

    public bool IsAttached { get; private set; }

    /// <summary>True while a vehicle touches it.</summary>
    public bool IsTouched => _toucher is not null;

    /// <inheritdoc/>
    protected override void OnActivated() => AttachButton?.SetActive(false);

    /// <inheritdoc/>
    protected override void OnCollisionEnter(Collision collision) => Touch(collision);

    /// <inheritdoc/>
    protected override void OnCollisionStay(Collision collision) => Touch(collision);

    /// <inheritdoc/>
    protected override void OnCollisionExit(Collision collision)
    {
        if (!IsAttached && VehicleOf(collision) is not null)
        {
            CallLater(nameof(LetGo), LetGoSeconds);
        }
    }

    /// <summary>Hitches the machine to the touching vehicle; logged and ignored when none touches.</summary>
    public void Attach()
    {
        if (IsAttached)
        {
            return;
        }

        if (_toucher is not { } vehicle)
        {
            World.Log.Warning($"{Owner.Path}: nothing touches the machine; it cannot be attached.");
            return;
        }

        IsAttached = true;
        CancelCall(nameof(LetGo));
        AttachButton?.SetActive(false);
        foreach (var c in Owner.GetComponents<Collider>())
        {
            c.Enabled = false;
        }

        Owner.SetParent(Hitch ?? vehicle.Owner);
        Owner.Transform.LocalPosition = Vector3.Zero;
        Owner.Transform.LocalRotation = Quaternion.Identity;
        World.Log.Info($"{Owner.Name} attached to {vehicle.Owner.Name}.");
    }

    private void Touch(Collision collision)
    {
        if (IsAttached || VehicleOf(collision) is not { } vehicle)
        {
            return;
        }

        CancelCall(nameof(LetGo));
        _toucher = vehicle;
        AttachButton?.SetActive(true);
    }

    private void LetGo()
    {
        _toucher = null;
        AttachButton?.SetActive(false);
    }

    private static VehicleController? VehicleOf(Collision collision) =>
        collision.OtherCollider.AttachedBody?.Owner.GetComponent<VehicleController>()
        ?? collision.OtherObject.GetComponentInParent<VehicleController>();
}
