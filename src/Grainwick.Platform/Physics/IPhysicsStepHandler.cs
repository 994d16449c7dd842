namespace Grainwick.Platform.Physics;

/// <summary>Something that acts on bodies right before each fixed physics step (a vehicle's drive).</summary>
public interface IPhysicsStepHandler
{
    /// <summary>Called before each fixed step of <paramref name="dt"/> seconds, outside the step.</summary>
    void BeforePhysicsStep(float dt);
}
