namespace Grainwick.Platform.Ui;

/// <summary>
/// A widget that acts while the pointer is held down on it (the on-screen driving controls).
/// Each frame the user-interface system tells every active one whether the mouse is down over it.
/// </summary>
public interface IPointerHoldTarget
{
    void SetPointer(bool downOverIt);
}
