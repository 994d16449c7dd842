using Grainwick.Platform.Core;

namespace Grainwick.Game;

/// <summary>
/// Shows the scenery of the current level (its fences, trees, bales, ponds and bridges) and hides
/// every other level's, when the gameplay scene is built. Its object's children are the levels'
/// scenery, child L for level L, as the level roots are; the level roots themselves cannot hold
/// it, because a transport level's root holds only its bundles. Shown at creation, so the
/// scenery's colliders are in place before any first frame.
/// </summary>
public class LevelScenery : Behaviour
{
    /// <inheritdoc/>
    protected override void OnCreated()
    {
        var level = General.CurrentLevel is 0 ? 1 : General.CurrentLevel;
        for (var i = 0; i < Owner.ChildCount; i++)
        {
            Owner.GetChild(i).SetActive(i == level);
        }
    }
}
