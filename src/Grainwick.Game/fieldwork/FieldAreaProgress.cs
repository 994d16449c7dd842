using Grainwick.Platform.Core;
using Grainwick.Platform.Physics;

namespace Grainwick.Game;

/// <summary>
/// The trigger volume around a field. Driving in shows the machine panel and, where the level counts
/// the field, the progress bar; driving out hides the bar again. In the first mode's field levels
/// its child 0 (a hint) shows from the start.
/// </summary>
public class FieldAreaProgress : Behaviour
{
    /// <inheritdoc/>
    protected override void OnFirstFrame()
    {
        if (!FieldWork.FirstModeFieldLevels.Contains(General.CurrentLevel))
        {
            return;
        }

        if (FieldWork.Child(Owner, 0) is not { } hint)
        {
            FieldWork.Missing(this, "child 0 (the hint)");
            return;
        }

        hint.SetActive(true);
    }

    /// <inheritdoc/>
    protected override void OnTriggerEnter(Collider other)
    {
        if (UIScript.instance?.Plougher_Button_Panel is not { } panel)
        {
            FieldWork.Missing(this, "the level controller's machine panel");
            return;
        }

        panel.SetActive(true);
        var level = General.CurrentLevel;
        if (FieldWork.FieldLevels.Contains(level))
        {
            if (BarContainer() is not { } container)
            {
                FieldWork.Missing(this, "the progress bar's container");
                return;
            }

            container.SetActive(true);
        }

        if (FieldWork.ClosingBarLevels.Contains(level) && BarContainer() is { } closing)
        {
            closing.SetActive(true);
        }
    }

    /// <inheritdoc/>
    protected override void OnTriggerExit(Collider other) => BarContainer()?.SetActive(false);

    private static SceneObject? BarContainer() => Manager.instance?.pBar?.Owner.Parent;
}
