using Grainwick.Platform.Core;
using Grainwick.Platform.Ui;

namespace Grainwick.Game;

/// <summary>
/// Opens the ad test scene and presses its buttons by path, one after another, so that a window
/// run with a screenshot catches one kind of test ad on screen. It outlives the scene it opens.
/// </summary>
public class AdShowcase : Behaviour
{
    public string scene = "AdsTest";

    /// <summary>Object paths of the buttons to press, in order.</summary>
    public string[] presses = [];

    /// <summary>Seconds before the first press (the ads load meanwhile) and between presses.</summary>
    public float delay = 1.5f;

    private int next;

    protected override void OnFirstFrame()
    {
        World.Scenes.KeepAcrossLoads(Owner);
        World.Scenes.Load(scene);
        CallLater(nameof(PressNext), delay);
    }

    public void PressNext()
    {
        if (next >= presses.Length)
        {
            return;
        }

        var path = presses[next++];
        if (World.Find(path)?.GetComponent<Button>() is not { } button || !button.Press())
        {
            World.Log.Warning($"Ad showcase: no button to press at {path}.");
        }

        if (next < presses.Length)
        {
            CallLater(nameof(PressNext), delay);
        }
    }
}
