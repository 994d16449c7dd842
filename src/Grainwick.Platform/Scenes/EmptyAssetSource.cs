/*
 * Answers as a source without assets: HasScene is false and the loads throw a SceneDataException
 * carrying the requested name, while scene names, build order and sprites fall back to the
 * interface's empty defaults.
 */
using Grainwick.Platform.Core;

namespace Grainwick.Platform.Scenes;

/// <summary>An asset source with nothing in it.</summary>
public sealed class EmptyAssetSource : IAssetSource
{
    public bool HasScene(string name) => false;

    public IReadOnlyList<SceneObject> BuildScene(string name, ComponentRegistry registry, Action<float>? progress = null) =>
        throw new SceneDataException(name, null, null, "no such scene");

    public SceneObject LoadTemplate(string name, ComponentRegistry registry) =>
        throw new SceneDataException(name, null, null, "no such template");

    public T LoadData<T>(string name)
        where T : class =>
        throw new SceneDataException(name, null, null, "no such data asset");
}
