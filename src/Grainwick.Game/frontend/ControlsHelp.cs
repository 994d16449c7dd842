/*
 * Fills two text columns from one table of bindings when its object is activated, so that an
 * action and its keys stand on the same line. Open and Close switch that object on and off with a
 * click sound, and Update also switches it off on the back key.
 */
using Grainwick.Platform.Core;
using Grainwick.Platform.Ui;

namespace Grainwick.Game;

/// <summary>The controls help of the settings: every binding of the keyboard, the gamepad and the mouse, opened and closed by buttons or the back key.</summary>
public class ControlsHelp : Behaviour
{
    /// <summary>Every binding: what it does, and the keys, buttons and sticks that do it.</summary>
    public static readonly IReadOnlyList<(string Action, string Keys)> Bindings =
    [
        ("DRIVING", ""),
        ("Throttle", "Up arrow or W  /  right trigger"),
        ("Brake, then reverse once stopped", "Down arrow or S  /  left trigger"),
        ("Steer left", "Left arrow or A  /  left stick left"),
        ("Steer right", "Right arrow or D  /  left stick right"),
        ("Brake hard (no reverse)", "Space  /  right shoulder (RB)"),
        ("Cycle the views: chase, close, high", "C  /  Y (north button)"),
        ("On-screen driving buttons", "held with the mouse button"),
        ("", ""),
        ("MENUS AND WINDOW", ""),
        ("Press a button", "left click on it  /  Tab moves the focus, Enter presses"),
        ("Press a button with a gamepad", "d-pad moves the focus, A (south) presses"),
        ("Move the focus in the menus", "arrow keys (Down and Right forwards)"),
        ("Back: close a dialog, leave a screen", "Escape  /  gamepad Back or B (east)"),
        ("Close a full-screen test ad", "its close button (top right)"),
        ("", "Escape, or Enter on its close button (it has the focus)"),
        ("", "B (east) or Back, or A (south)"),
        ("Fullscreen on / off", "F11"),
        ("Screenshot", "F12"),
    ];

    public Text? actions;
    public Text? keys;

    protected override void OnActivated()
    {
        // The two labels are independent: a null one is skipped and the other is still filled.
        if (actions is not null)
        {
            // Empty strings keep their line. "DRIVING" has an empty keys entry, so "Throttle" is
            // the second line in both columns; filtering blanks out of one would shift its later
            // rows.
            actions.Value = string.Join('\n', Bindings.Select(b => b.Action));
        }

        if (keys is not null)
        {
            keys.Value = string.Join('\n', Bindings.Select(b => b.Keys));
        }
    }

    protected override void Update()
    {
        if (FrontEnd.BackPressed(World))
        {
            // Hides the help directly instead of through Close, so the back key plays no click
            // here.
            Owner.SetActive(false);
        }
    }

    public void Open()
    {
        FrontEnd.Click(World);
        Owner.SetActive(true);
    }

    public void Close()
    {
        FrontEnd.Click(World);
        Owner.SetActive(false);
    }
}
