using Grainwick.Platform.Core;
using Grainwick.Platform.Scenes;

namespace Grainwick.Game;

/// <summary>
/// One scripted step of a showcase scene (the gameplay scene set up for a screenshot): after the
/// given seconds of real time it calls its handlers once, as a button press would.
/// </summary>
public class ShowcaseStep : Behaviour
{
    private double startedAt = double.NaN;
    private bool done;

    /// <summary>Seconds of real time after the step's object becomes active.</summary>
    public float after;

    /// <summary>What the step does: handlers bound by name.</summary>
    public SceneEvent OnTime { get; set; } = new();

    protected override void OnActivated()
    {
        if (double.IsNaN(startedAt))
        {
            startedAt = World.Time.RealTime;
        }
    }

    protected override void Update()
    {
        if (done || World.Time.RealTime - startedAt + Platform.Timing.GameTime.Epsilon < after)
        {
            return;
        }

        done = true;
        OnTime.Invoke();
    }
}
