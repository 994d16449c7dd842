namespace Grainwick.Platform.Core;

/// <summary>
/// A loaded scene: a name and its root objects. The world's persistent scene holds the objects
/// that survive scene loads.
/// </summary>
public sealed class Scene
{
    internal Scene(World world, string name)
    {
        World = world;
        Name = name;
    }

    public string Name { get; }

    public World World { get; }

    /// <summary>True while the scene is part of the running world (objects in it get callbacks).</summary>
    public bool IsLive { get; internal set; }

    public IReadOnlyList<SceneObject> Roots => RootList;

    internal List<SceneObject> RootList { get; private set; } = [];

    /// <summary>Takes a build's own list as the list of roots, when the scene has none yet.</summary>
    internal bool TakeRoots(List<SceneObject> built)
    {
        if (RootList.Count > 0)
        {
            return false;
        }

        RootList = built;
        return true;
    }

    /// <inheritdoc/>
    public override string ToString() => Name;
}
