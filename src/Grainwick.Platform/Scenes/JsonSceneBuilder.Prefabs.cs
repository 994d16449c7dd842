using System.Text.Json;
using Grainwick.Platform.Core;

namespace Grainwick.Platform.Scenes;

internal sealed partial class JsonSceneBuilder
{
    /// <summary>Builds the single root of a prefab or template file; its relative paths start from that root.</summary>
    private SceneObject BuildFileRoot(ParsedFile file, SceneObject? parent, string? parentPath)
    {
        var fs = new FileScope(file.File, null);
        JsonElement? root = null;
        ReadHeader(file.Document.RootElement, fs, "prefab", "root", ref root);
        if (root is not { ValueKind: JsonValueKind.Object } node)
        {
            throw new SceneDataException(fs.File, null, "root", root is null ? "a prefab needs \"root\": { ... }" : $"expected an object node, found {JsonValues.Describe(root.Value)}");
        }

        if (node.TryGetProperty("repeat", out _))
        {
            throw new SceneDataException(fs.File, null, "root", "a prefab's root is one object, not a repetition");
        }

        _expected += CountNodes(node);
        return BuildNode(node, parent, fs, null, parentPath is null ? "root" : parentPath, null, fileRoot: true);
    }

    private SceneObject BuildPrefabInstance(JsonElement node, SceneObject? parent, FileScope fs, Substitution? subst, string where, string? nameOverride, bool fileRoot)
    {
        var n = new NodeParts(node, fs, parent, where, null, isInstance: true);
        string prefabName;
        try
        {
            prefabName = subst is null ? JsonValues.GetString(n.Prefab!.Value, "a prefab name") : subst.Apply(JsonValues.GetString(n.Prefab!.Value, "a prefab name"));
        }
        catch (DataFault f)
        {
            throw new SceneDataException(fs.File, Where(parent, where), "prefab", f.Problem);
        }

        if (_prefabStack.Contains(prefabName))
        {
            throw new SceneDataException(fs.File, Where(parent, where), "prefab", $"prefab cycle: {string.Join(" -> ", _prefabStack)} -> {prefabName}");
        }

        if (_source.FindPrefab(prefabName, out var problem) is not { } file)
        {
            throw new SceneDataException(fs.File, Where(parent, where), "prefab", problem);
        }

        _prefabStack.Add(prefabName);
        var mark = _assignments.Count;
        SceneObject obj;
        try
        {
            obj = BuildFileRoot(file, parent, where);
        }
        finally
        {
            _prefabStack.RemoveAt(_prefabStack.Count - 1);
        }

        if (fileRoot)
        {
            // A prefab whose root is itself an instance: its overrides' paths start from that root.
            fs = fs with { PathBase = obj };
        }

        // What the instance node says overrides the prefab's own values.
        if (nameOverride is not null)
        {
            obj.Name = nameOverride;
        }
        else if (n.Name is { } ne)
        {
            obj.Name = ReadName(ne, fs, parent, where, subst);
        }

        // The prefab's own references point inside the instance: resolve them now, before the
        // overrides rename or add children, so that an override cannot break them.
        FillFields(mark, final: false);

        ApplyObjectParts(obj, n, fs, subst);
        if (n.Components is { } comps)
        {
            ApplyComponentOverrides(obj, comps, fs, subst);
        }

        if (n.Set is { } set)
        {
            if (set.ValueKind != JsonValueKind.Object)
            {
                throw new SceneDataException(fs.File, obj.Path, "set", $"expected an object of child paths, found {JsonValues.Describe(set)}");
            }

            foreach (var entry in set.EnumerateObject())
            {
                string path;
                try
                {
                    path = subst is null ? entry.Name : subst.Apply(entry.Name);
                }
                catch (DataFault f)
                {
                    throw new SceneDataException(fs.File, obj.Path, $"set.{entry.Name}", f.Problem);
                }

                var target = obj.FindChild(path) ?? throw new SceneDataException(fs.File, obj.Path, $"set.{entry.Name}", $"the prefab has no child at '{path}'");
                if (!IsWithin(target, obj))
                {
                    throw new SceneDataException(fs.File, obj.Path, $"set.{entry.Name}", $"'{path}' leaves the instance: \"set\" changes only the prefab's own objects");
                }

                if (entry.Value.ValueKind != JsonValueKind.Object)
                {
                    throw new SceneDataException(fs.File, target.Path, $"set.{entry.Name}", $"expected an override object, found {JsonValues.Describe(entry.Value)}");
                }

                var o = new NodeParts(entry.Value, fs, null, entry.Name, target, isInstance: false, isOverride: true);
                if (o.Name is { } on)
                {
                    target.Name = ReadName(on, fs, target.Parent, target.Name, subst);
                }

                ApplyObjectParts(target, o, fs, subst);
                if (o.Components is { } oc)
                {
                    ApplyComponentOverrides(target, oc, fs, subst);
                }
            }
        }

        if (n.Children is { } children)
        {
            BuildChildren(obj, children, fs, subst);
        }

        return obj;
    }
}
