using Grainwick.Platform.Core;
using Grainwick.Platform.Timing;

namespace Grainwick.Platform.Scenes;

/// <summary>
/// A scene load in progress. <see cref="Progress"/> climbs to 0.9 while the scene is built and
/// stays there until <see cref="AllowActivation"/> is true; then the old scene is unloaded, the new
/// one activated, and the operation is done with progress 1.
/// </summary>
public sealed class SceneLoadOperation : IAsyncOperation
{
    private float _progress;

    internal SceneLoadOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }

    /// <summary>When false the built scene waits at progress 0.9.</summary>
    public bool AllowActivation { get; set; } = true;

    public float Progress => Volatile.Read(ref _progress);

    public bool IsDone { get; private set; }

    /// <summary>The fault that stopped the load, if any (the old scene then stays).</summary>
    public Exception? Error { get; internal set; }

    internal Task<IReadOnlyList<SceneObject>>? Build { get; set; }

    internal void ReportBuild(float fraction) => Volatile.Write(ref _progress, Math.Clamp(fraction, 0f, 1f) * 0.9f);

    internal void Finish()
    {
        Volatile.Write(ref _progress, 1f);
        IsDone = true;
    }
}
