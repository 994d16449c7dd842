using Grainwick.Platform.Core;
using Grainwick.Platform.Ui;

namespace Grainwick.Game;

/// <summary>
/// The line of the panel that entering a field shows. Closing levels show the field too, but they
/// are won by loading the trailer or by a delivery, so the line names what wins the level.
/// </summary>
public class FieldAreaHint : Behaviour
{
    public Text? hint;

    /// <summary>In a level won by working the field.</summary>
    public string fieldText = "Work nine tenths of the field to win";

    /// <summary>In a level won by loading every bundle.</summary>
    public string loadText = "Load every bundle onto the trailer";

    /// <summary>In a level won at its finish point.</summary>
    public string finishText = "Deliver the load to the storage barn";

    /// <summary>The line for a level; <paramref name="atFinish"/> says its root is won at the finish point.</summary>
    public string TextFor(int level, bool atFinish) =>
        FieldWork.FieldLevels.Contains(level) ? fieldText : atFinish ? finishText : loadText;

    /// <inheritdoc/>
    protected override void OnActivated()
    {
        if (hint is null)
        {
            FieldWork.Missing(this, "the hint's text");
            return;
        }

        var level = General.CurrentLevel;
        var root = FieldWork.At(UIScript.instance?.levels, level);
        hint.Value = TextFor(level, root?.Tag == UIScript.LocationTag);
    }
}
