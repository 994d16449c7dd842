/*
 * Builds prefab instances and scene files that stand on a base scene, and lays overrides over
 * objects that already exist. An instance builds the prefab's root through BuildFileRoot, fills
 * the prefab's own fields, and then applies the instance node's name, parts, components, "set" and
 * children in that order. BuildSceneFile calls itself for the base before adding its own objects.
 * _prefabStack and the chain list hold what is under construction, to stop cycles and deep
 * nesting, and ApplySet serves both instances and scenes.
 */
using System.Text.Json;
using Grainwick.Platform.Core;

namespace Grainwick.Platform.Scenes;

internal sealed partial class JsonSceneBuilder
{
    /// <summary>Builds the single root of a prefab or template file; its relative paths start from that root.</summary>
    private SceneObject BuildFileRoot(ParsedFile file, SceneObject? parent, Site? parentPath)
    {
        var fs = new FileScope(file.File, null);
        JsonElement? root = null;
        ReadHeader(file.Document.RootElement, fs, "prefab", "root", ref root);
        // Catches a missing root and one of the wrong kind together; the message tells them apart.
        if (root is not { ValueKind: JsonValueKind.Object } node)
        {
            throw new SceneDataException(fs.File, null, "root", root is null ? "a prefab needs \"root\": { ... }" : $"expected an object node, found {JsonValues.Describe(root.Value)}");
        }

        if (node.TryGetProperty("repeat", out _))
        {
            throw new SceneDataException(fs.File, null, "root", "a prefab's root is one object, not a repetition");
        }

        // The expected total grows as prefab files are met, so it is not final until the build has
        // reached the last instance.
        if (_progress is not null)
        {
            _expected += CountNodes(node);
        }
        // No substitution is passed on, so the one in force around an instance does not reach into
        // the prefab's contents. With fileRoot true, the object built becomes the path base for
        // what is under it.
        return BuildNode(node, parent, fs, null, parentPath ?? new Site("root"), null, fileRoot: true);
    }

    /// <summary>
    /// Builds the prefab first and overrides it afterwards, so the order of steps matters.
    /// BuildNode comes here when "prefab" is present, which is why n.Prefab is taken without a
    /// check.
    /// </summary>
    private SceneObject BuildPrefabInstance(JsonElement node, SceneObject? parent, FileScope fs, Substitution? subst, Site where, string? nameOverride, bool fileRoot)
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

        if (_prefabStack.Count >= MaxNesting)
        {
            throw new SceneDataException(fs.File, Where(parent, where), "prefab", $"prefab instances nest more than {MaxNesting} deep ({string.Join(" -> ", _prefabStack.Take(3))} -> ... -> {prefabName})");
        }

        // The stack holds the prefabs now being built, outermost first. If A holds B and B holds
        // A, the stack is A, B when A comes up again, and the message reads "A -> B -> A". Using
        // one prefab twice side by side is no cycle, as its name is off the stack by then.
        if (_prefabStack.Contains(prefabName))
        {
            throw new SceneDataException(fs.File, Where(parent, where), "prefab", $"prefab cycle: {string.Join(" -> ", _prefabStack)} -> {prefabName}");
        }

        if (_source.FindPrefab(prefabName, out var problem) is not { } file)
        {
            throw new SceneDataException(fs.File, Where(parent, where), "prefab", problem);
        }

        _prefabStack.Add(prefabName);
        // Assignments from this index on come from the prefab's contents, which lets FillFields
        // below start with them and pass over earlier ones.
        var mark = _assignments.Count;
        SceneObject obj;
        try
        {
            obj = BuildFileRoot(file, parent, where);
        }
        finally
        {
            // In a finally, so the stack matches the nesting even when the build throws.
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
            Renamed(obj);
        }
        else if (n.Name is { } ne)
        {
            obj.Name = ReadName(ne, fs, parent, where, subst);
            Renamed(obj);
        }

        // The prefab's own references point inside the instance: resolve them now, before the
        // overrides rename or add children, so that an override cannot break them.
        FillFields(mark, final: false);

        // From here on fs is the scope of the file that holds the instance, so faults in overrides
        // name that file and not the prefab's.
        ApplyObjectParts(obj, in n, fs, subst);
        if (n.Components is { } comps)
        {
            ApplyComponentOverrides(obj, comps, fs, subst);
        }

        // Applied before the instance's own children are added, so its paths and '*' parts match
        // what the prefab made and not those children.
        if (n.Set is { } set)
        {
            ApplySet(set, obj, fs, subst);
        }

        if (n.Children is { } children)
        {
            BuildChildren(obj, children, fs, subst);
        }

        return obj;
    }

    /// <summary>
    /// Applies "set": each key is a path (from the instance's root, or from the scene's roots when
    /// within is null) whose parts may hold '*' to reach every object whose name fits, and each
    /// value the override of those objects.
    /// </summary>
    private void ApplySet(JsonElement set, SceneObject? within, FileScope fs, Substitution? subst)
    {
        if (set.ValueKind != JsonValueKind.Object)
        {
            throw new SceneDataException(fs.File, within?.Path, "set", $"expected an object of {(within is null ? "object" : "child")} paths, found {JsonValues.Describe(set)}");
        }

        // Compares keys as written, before substitution. Two different keys can still reach the
        // same object; both are then applied, in written order.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var entry in set.EnumerateObject())
        {
            var field = $"set.{entry.Name}";
            if (!seen.Add(entry.Name))
            {
                throw new SceneDataException(fs.File, within?.Path, field, "the path is given twice");
            }

            string path;
            try
            {
                path = subst is null ? entry.Name : subst.Apply(entry.Name);
            }
            catch (DataFault f)
            {
                throw new SceneDataException(fs.File, within?.Path, field, f.Problem);
            }

            // FindAll drops empty path parts, so without this check "/A" would pass for "A" inside
            // the instance.
            if (within is not null && path.StartsWith('/'))
            {
                throw new SceneDataException(fs.File, within.Path, field, $"'{path}' is absolute: \"set\" in an instance changes only the prefab's own objects");
            }

            var targets = FindAll(path, within);
            if (targets.Count == 0)
            {
                throw new SceneDataException(fs.File, within?.Path, field, within is null ? $"no object at '{path}'" : $"the prefab has no child at '{path}'");
            }

            // Checked after the lookup so that the fault can name the first target's path.
            if (entry.Value.ValueKind != JsonValueKind.Object)
            {
                throw new SceneDataException(fs.File, targets[0].Path, field, $"expected an override object, found {JsonValues.Describe(entry.Value)}");
            }

            foreach (var target in targets)
            {
                // A ".." part can climb above the instance's root. The test is on the object
                // finally reached, so a path that goes out and comes back in is accepted.
                if (within is not null && !IsWithin(target, within))
                {
                    throw new SceneDataException(fs.File, within.Path, field, $"'{path}' leaves the instance: \"set\" changes only the prefab's own objects");
                }

                ApplyOverride(target, entry.Value, fs, subst);
            }
        }
    }

    /// <summary>An override of one existing object: name, tag, active, transform and component fields.</summary>
    private void ApplyOverride(SceneObject target, JsonElement value, FileScope fs, Substitution? subst)
    {
        // As an override, the value may not hold "children", "prefab" or "set". Passing target
        // makes key faults use its present path.
        var o = new NodeParts(value, fs, null, new Site(target.Name), target, isInstance: false, isOverride: true);
        if (o.Name is { } on)
        {
            target.Name = ReadName(on, fs, target.Parent, new Site(target.Name), subst);
            // Each write to Name in these methods is followed by Renamed; keep the two together.
            Renamed(target);
        }

        ApplyObjectParts(target, in o, fs, subst);
        if (o.Components is { } oc)
        {
            ApplyComponentOverrides(target, oc, fs, subst);
        }
    }

    /// <summary>
    /// A scene built on another: the base scene's objects first, then this file's own, then this
    /// file's "set" overrides over all of them.
    /// </summary>
    private void BuildSceneFile(ParsedFile file, List<string> chain)
    {
        var fs = new FileScope(file.File, null);
        var root = file.Document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new SceneDataException(fs.File, null, null, $"a scene file is a JSON object, not {JsonValues.Describe(root)}");
        }

        // Slots and names go by the same index, 0 for "version" to 3 for "set", so a new key needs
        // a longer array, a name at its place and a line below.
        var slots = new JsonElement?[4];
        if (JsonKeys.Read(root, ["version", "objects", "base", "set"], slots, out var twice) is { } bad)
        {
            throw new SceneDataException(fs.File, null, bad, twice ? JsonKeys.GivenTwice : "unknown key in a scene file (it has \"version\", \"base\", \"objects\" and \"set\")");
        }

        JsonElement? version = slots[0], objects = slots[1], baseName = slots[2], set = slots[3];

        CheckVersion(version, fs, "scene");
        if (baseName is { } be)
        {
            if (be.ValueKind != JsonValueKind.String)
            {
                throw new SceneDataException(fs.File, null, "base", $"expected a scene name, found {JsonValues.Describe(be)}");
            }

            var name = be.GetString()!;
            var display = JsonAssetSource.DisplayName("scenes", name, ".scene.json");
            // The chain holds display names, so the base's name is turned into one before it is
            // compared.
            if (chain.Contains(display))
            {
                throw new SceneDataException(fs.File, null, "base", $"base scene cycle: {string.Join(" -> ", chain)} -> {display}");
            }

            if (chain.Count > MaxNesting)
            {
                throw new SceneDataException(fs.File, null, "base", $"base scenes nest more than {MaxNesting} deep");
            }

            if (!_source.HasScene(name))
            {
                throw new SceneDataException(fs.File, null, "base", $"no scene '{name}' ({display})");
            }

            var baseFile = _source.ParseScene(name);
            // Recorded before it is built, so the file is in _owned even if building it throws.
            // Queued assignments keep elements of its document, which must stay undisposed until
            // they are filled.
            _owned.Add(baseFile);
            chain.Add(display);
            // Builds the base completely, its own base and "set" included, so this file's objects
            // and overrides meet a finished layer.
            BuildSceneFile(baseFile, chain);
            chain.RemoveAt(chain.Count - 1);
        }
        else if (objects is null)
        {
            // A scene with a base may leave out "objects" and bring nothing but overrides.
            throw new SceneDataException(fs.File, null, "objects", "a scene needs \"objects\": [ ... ] (or a \"base\" scene)");
        }

        if (objects is { } list)
        {
            if (list.ValueKind != JsonValueKind.Array)
            {
                throw new SceneDataException(fs.File, null, "objects", $"expected an array of objects, found {JsonValues.Describe(list)}");
            }

            // A separate pass before building, so that the expected total covers the whole list
            // before its first object is made.
            foreach (var node in list.EnumerateArray())
            {
                if (_progress is not null)
                {
                    _expected += CountNodes(node);
                }
            }

            // One root a node is the common case: the list grows once, not by doubling through a large scene.
            EnsureRootCapacity(_roots.Count + list.GetArrayLength());
            var i = 0;
            foreach (var node in list.EnumerateArray())
            {
                BuildNodes(node, null, fs, null, new Site("objects", i++));
            }
        }

        if (set is { } overrides)
        {
            // With within null, paths start from the scene's roots, the base's among them, and
            // "/A/B" means the same as "A/B". A path that matches nothing is a fault.
            ApplySet(overrides, null, fs, null);
        }
    }
}
