using Grainwick.Platform.Core;
using Grainwick.Platform.Rendering;
using Grainwick.Platform.Ui;

namespace Grainwick.Game;

/// <summary>
/// One per field, on the object whose direct children are the field's patches. It counts them on its
/// first frame, fills the progress bar as they are worked (through <see cref="PatchTrigger"/>) and
/// reports the level won once nine tenths are done.
/// </summary>
public class Manager : Behaviour
{
    /// <summary>The field's manager, set on its first frame; the last one to start wins.</summary>
    public static Manager? instance;

    /// <summary>The ploughed look; ploughed patches keep their own material.</summary>
    public Material? plougherMat;

    /// <summary>Given to a patch that the seeder works.</summary>
    public Material? SeederMat;

    /// <summary>The number of patches (direct children), counted on the first frame.</summary>
    public float totalPatches;

    /// <summary>Patches worked so far.</summary>
    public float patchesDone;

    public SceneObject[] patches = [];

    /// <summary>True once the completion threshold was reached; a detach then reports success too.</summary>
    public bool areaCompleted;

    public SceneObject? NotePanel;

    /// <summary>The progress bar; its parent is the bar's container.</summary>
    public Image? pBar;

    private bool flag;

    /// <summary>
    /// Patches needed out of a total, as the game has always reckoned it: a tenth-of-a-percent
    /// threshold in single precision, divided by 100 before multiplying by 90 (30 patches need 28).
    /// </summary>
    public static float Threshold(float total)
    {
        var hundredth = (float)(total / 100f);
        return (float)(hundredth * 90f);
    }

    /// <inheritdoc/>
    protected override void OnDestroyed()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <inheritdoc/>
    protected override void OnFirstFrame()
    {
        instance = this;
        patchesDone = 0f;
        areaCompleted = false;
        patches = new SceneObject[Owner.ChildCount];
        for (var i = 0; i < patches.Length; i++)
        {
            patches[i] = Owner.GetChild(i);
        }

        totalPatches = patches.Length;
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (flag || !(patchesDone >= Threshold(totalPatches)))
        {
            return;
        }

        flag = true;
        areaCompleted = true;
        if (UIScript.instance is not { } ui)
        {
            FieldWork.Missing(this, "the level controller");
            return;
        }

        ui.SuccessFunction();
    }
}
