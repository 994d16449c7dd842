using Grainwick.Platform.Core;

namespace Grainwick.Platform.Scenes;

/// <summary>Where scenes, templates and data assets come from.</summary>
public interface IAssetSource
{
    /// <summary>True when a scene of that name exists.</summary>
    bool HasScene(string name);

    /// <summary>The names of the scenes there are, sorted; empty when the source cannot list them.</summary>
    IReadOnlyList<string> SceneNames => [];

    /// <summary>
    /// Builds the scene's object tree, detached and without callbacks, reporting progress 0..1.
    /// May run on a worker thread. Faults throw <see cref="SceneDataException"/>.
    /// </summary>
    IReadOnlyList<SceneObject> BuildScene(string name, ComponentRegistry registry, Action<float>? progress = null);

    /// <summary>A template by resource name (such as "Prefabs/Interstitial"), detached; copy it with Instantiate.</summary>
    SceneObject LoadTemplate(string name, ComponentRegistry registry);

    /// <summary>A data asset by resource name (such as "Ad Sequence"), read into a new T.</summary>
    T LoadData<T>(string name)
        where T : class;

    /// <summary>The scenes by build index (index 0 is loaded first); empty when the source has no order.</summary>
    IReadOnlyList<string> BuildOrder() => [];

    /// <summary>Where the build order is written, for messages.</summary>
    string BuildOrderName => "the build order";

    /// <summary>True when a UI sprite of that name is a file of these assets (generated textures are not).</summary>
    bool HasSprite(string name) => false;
}
