using Grainwick.Platform.Core;

namespace Grainwick.Game;

/// <summary>
/// The guidance arrow (the object "Arrow"): on its first frame it shows the current level's target
/// area and from then on turns every frame to point at it. Entry 0 of the targets is a placeholder.
/// </summary>
public class DirectionArrow : Behaviour
{
    /// <summary>The object the arrow points at.</summary>
    public SceneObject? target;

    /// <summary>One target area per level number; child 0 of each is its marker.</summary>
    public SceneObject?[] targetsAreas = [];

    /// <inheritdoc/>
    protected override void OnFirstFrame()
    {
        if (FieldWork.At(targetsAreas, General.CurrentLevel) is not { } area)
        {
            FieldWork.Missing(this, $"the target area of level {General.CurrentLevel}");
            return;
        }

        area.SetActive(true);
        target = area;
        World.Log.Info("Look At : --> " + area.Name);
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (target is null)
        {
            return;
        }

        Transform.LookAt(target.Transform);
    }
}
