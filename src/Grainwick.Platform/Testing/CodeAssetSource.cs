/*
 * Keeps named builder delegates in three dictionaries, filled by chained registration calls and
 * looked up when the engine asks for a scene, template or data object. Builders run at request
 * time, not at registration, and their results are not cached here, so each request runs the
 * delegate again. A name with no builder raises SceneDataException.
 */
using Grainwick.Platform.Core;
using Grainwick.Platform.Scenes;

namespace Grainwick.Platform.Testing;

/// <summary>Scenes, templates and data built by code, for tests of the engine itself.</summary>
public sealed class CodeAssetSource : IAssetSource
{
    /// <summary>
    /// Ordinal keys make names case-sensitive: "Menu" and "menu" are separate scenes.
    /// </summary>
    private readonly Dictionary<string, Func<IReadOnlyList<SceneObject>>> _scenes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<SceneObject>> _templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<object>> _data = new(StringComparer.Ordinal);

    /// <summary>Runs on the building thread before a scene is built (tests use it to hold an async build).</summary>
    public Action<string>? BeforeBuild { get; set; }

    public CodeAssetSource Scene(string name, Func<IReadOnlyList<SceneObject>> build)
    {
        // Assigning through the indexer lets a repeated name replace the earlier builder instead
        // of throwing.
        _scenes[name] = build;
        return this;
    }

    public CodeAssetSource Template(string name, Func<SceneObject> build)
    {
        _templates[name] = build;
        return this;
    }

    public CodeAssetSource Data(string name, Func<object> build)
    {
        _data[name] = build;
        return this;
    }

    public bool HasScene(string name) => _scenes.ContainsKey(name);

    public IReadOnlyList<string> SceneNames => [.. _scenes.Keys.Order(StringComparer.Ordinal)];

    public IReadOnlyList<SceneObject> BuildScene(string name, ComponentRegistry registry, Action<float>? progress = null)
    {
        if (!_scenes.TryGetValue(name, out var build))
        {
            throw new SceneDataException(name, null, null, "no such scene");
        }

        // Comes after the lookup, so an unknown name throws without calling the hook; blocking
        // here delays build().
        BeforeBuild?.Invoke(name);
        var roots = build();
        // Progress jumps straight to 1 once the builder returns; a throwing builder reports none.
        progress?.Invoke(1f);
        return roots;
    }

    public SceneObject LoadTemplate(string name, ComponentRegistry registry) =>
        _templates.TryGetValue(name, out var build) ? build() : throw new SceneDataException(name, null, null, "no such template");

    /// <summary>
    /// The builder runs before its result is type-checked, so a wrong type or null fails with the
    /// same exception as a missing name.
    /// </summary>
    public T LoadData<T>(string name)
        where T : class =>
        _data.TryGetValue(name, out var build) && build() is T t ? t : throw new SceneDataException(name, null, null, $"no data asset of type {typeof(T).Name}");
}
