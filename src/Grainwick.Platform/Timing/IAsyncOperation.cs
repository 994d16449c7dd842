namespace Grainwick.Platform.Timing;

/// <summary>Something an engine operation finishes later: a scene load, a task.</summary>
public interface IAsyncOperation
{
    bool IsDone { get; }

    /// <summary>0..1; may stop short of 1 until the operation is allowed to finish.</summary>
    float Progress { get; }
}
