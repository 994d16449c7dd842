using System.Text.Json;
using Grainwick.Platform.Core;

namespace Grainwick.Platform.Scenes;

internal sealed partial class JsonSceneBuilder
{
    /// <summary>
    /// Finds an object. In a scene file "/A/B" and "A/B" both start at the roots; in a prefab or
    /// template "A/B" starts at its root ("." is the root) and may not leave it.
    /// </summary>
    public SceneObject? Resolve(string path, SceneObject? pathBase)
    {
        if (path.Length == 0)
        {
            return null;
        }

        if (pathBase is not null)
        {
            if (path[0] == '/')
            {
                throw new DataFault($"'{path}' is absolute: a prefab refers only to its own objects (set references to the scene in the instance's overrides)");
            }

            var found = pathBase.FindChild(path) ?? throw new DataFault($"no object at path '{path}'");
            if (!IsWithin(found, pathBase))
            {
                throw new DataFault($"'{path}' leaves the prefab: a prefab refers only to its own objects");
            }

            return found;
        }

        var rest = path.TrimStart('/');
        var slash = rest.IndexOf('/', StringComparison.Ordinal);
        var rootName = slash < 0 ? rest : rest[..slash];
        foreach (var r in _roots)
        {
            if (r.Name == rootName)
            {
                return slash < 0 ? r : r.FindChild(rest[(slash + 1)..]);
            }
        }

        return null;
    }

    private static bool IsWithin(SceneObject obj, SceneObject root)
    {
        for (var o = obj; o is not null; o = o.Parent)
        {
            if (o == root)
            {
                return true;
            }
        }

        return false;
    }

    private static string Where(SceneObject? parent, string where) => parent is null ? where : $"{parent.Path}/{where}";

    /// <summary>Where a node will be, for faults found before its object exists: by its name when it has one.</summary>
    private static string NodePath(JsonElement node, SceneObject? parent, string where) =>
        node.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String && n.GetString() is { Length: > 0 } name && !name.Contains('/', StringComparison.Ordinal)
            ? (parent is null ? "/" + name : $"{parent.Path}/{name}")
            : Where(parent, where);
}
