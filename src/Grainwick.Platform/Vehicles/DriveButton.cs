using System.Runtime.CompilerServices;
using Grainwick.Platform.Core;
using Grainwick.Platform.Ui;

namespace Grainwick.Platform.Vehicles;

/// <summary>
/// An on-screen driving control: while held it feeds the active vehicles like the matching key.
/// The UI decides whether the pointer is down over it and tells it each frame through
/// <see cref="SetPointer"/>; it lets go when released, disabled or hidden.
/// </summary>
public class DriveButton : Component, IPointerHoldTarget
{
    private static readonly ConditionalWeakTable<World, List<DriveButton>> ActiveButtons = new();
    private World? _registeredIn;

    public DriveButtonKind Kind { get; set; }

    /// <summary>True while the button is held down.</summary>
    public bool IsHeld { get; private set; }

    /// <summary>The UI's hit test result for this frame: is the pointer down over the button.</summary>
    public void SetPointer(bool downOverIt) => IsHeld = downOverIt && IsActiveAndEnabled;

    /// <summary>Holds the button (a touch that stays on it).</summary>
    public void Hold() => SetPointer(true);

    public void Release() => IsHeld = false;

    /// <summary>The buttons active in that world.</summary>
    public static IReadOnlyList<DriveButton> ActiveIn(World world) => ActiveButtons.TryGetValue(world, out var list) ? list : [];

    /// <inheritdoc/>
    protected internal override void OnActivated()
    {
        _registeredIn = World;
        ActiveButtons.GetOrCreateValue(_registeredIn).Add(this);
    }

    /// <inheritdoc/>
    protected internal override void OnDeactivated()
    {
        IsHeld = false;
        if (_registeredIn is { } w && ActiveButtons.TryGetValue(w, out var list))
        {
            list.Remove(this);
        }

        _registeredIn = null;
    }

    /// <inheritdoc/>
    protected override void AfterClone()
    {
        _registeredIn = null;
        IsHeld = false;
    }
}
