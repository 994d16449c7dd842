using System.Numerics;
using System.Text.Json;
using Grainwick.Platform.Core;

namespace Grainwick.Platform.Scenes;

/// <summary>
/// One build of a scene or template from parsed files. First the whole tree is made (objects,
/// transforms, components, prefab instances and repetitions); then the component fields are
/// filled in file order, so that every reference and handler can see the finished tree.
/// </summary>
internal sealed class JsonSceneBuilder
{
    /// <summary>More objects than this in one build is taken as a runaway repetition.</summary>
    public const int MaxObjects = 1_000_000;

    private const float TreeShare = 0.6f;

    private readonly JsonAssetSource _source;
    private readonly Action<float>? _progress;
    private readonly List<SceneObject> _roots = [];
    private readonly List<Assignment> _assignments = [];
    private readonly List<string> _prefabStack = [];
    private long _expected = 1;
    private int _built;
    private float _reported = -1f;

    public JsonSceneBuilder(JsonAssetSource source, ComponentRegistry registry, Action<float>? progress)
    {
        _source = source;
        Registry = registry;
        _progress = progress;
    }

    public ComponentRegistry Registry { get; }

    public JsonAssetSource Source => _source;

    public IReadOnlyList<SceneObject> BuildScene(ParsedFile file)
    {
        var root = file.Document.RootElement;
        var fs = new FileScope(file.File, null);
        JsonElement? objects = null;
        ReadHeader(root, fs, "scene", "objects", ref objects);
        if (objects is not { } list || list.ValueKind != JsonValueKind.Array)
        {
            throw new SceneDataException(fs.File, null, "objects", objects is null ? "a scene needs \"objects\": [ ... ]" : $"expected an array of objects, found {JsonValues.Describe(objects.Value)}");
        }

        foreach (var node in list.EnumerateArray())
        {
            _expected += CountNodes(node);
        }

        var i = 0;
        foreach (var node in list.EnumerateArray())
        {
            BuildNodes(node, null, fs, null, $"objects[{i++}]");
        }

        FillFields(0, final: true);
        Report(1f);
        return _roots;
    }

    public SceneObject BuildTemplate(ParsedFile file)
    {
        var root = BuildFileRoot(file, null, null);
        _roots.Add(root);
        FillFields(0, final: true);
        return root;
    }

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

    private static void ReadHeader(JsonElement root, FileScope fs, string kind, string bodyKey, ref JsonElement? body)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new SceneDataException(fs.File, null, null, $"a {kind} file is a JSON object, not {JsonValues.Describe(root)}");
        }

        JsonElement? version = null;
        foreach (var p in root.EnumerateObject())
        {
            if (p.NameEquals("version"))
            {
                version = p.Value;
            }
            else if (p.NameEquals(bodyKey) && body is null)
            {
                body = p.Value;
            }
            else
            {
                throw new SceneDataException(fs.File, null, p.Name, $"unknown key in a {kind} file (it has \"version\" and \"{bodyKey}\")");
            }
        }

        if (version is not { ValueKind: JsonValueKind.Number } v || !v.TryGetInt32(out var n) || n != JsonAssetSource.FormatVersion)
        {
            throw new SceneDataException(fs.File, null, "version", version is null
                ? $"a {kind} file needs \"version\": {JsonAssetSource.FormatVersion}"
                : $"version {version.Value.GetRawText()} is not readable here (this loader reads version {JsonAssetSource.FormatVersion})");
        }
    }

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

    /// <summary>Builds a node and adds what it makes (one object, or a repetition's copies) to the parent or the roots.</summary>
    private void BuildNodes(JsonElement node, SceneObject? parent, FileScope fs, Substitution? subst, string where)
    {
        if (node.ValueKind != JsonValueKind.Object)
        {
            throw new SceneDataException(fs.File, Where(parent, where), null, $"expected an object node, found {JsonValues.Describe(node)}");
        }

        if (node.TryGetProperty("repeat", out _))
        {
            BuildRepetition(node, parent, fs, subst, where);
            return;
        }

        BuildNode(node, parent, fs, subst, where, null, fileRoot: false);
    }

    private SceneObject BuildNode(JsonElement node, SceneObject? parent, FileScope fs, Substitution? subst, string where, string? nameOverride, bool fileRoot)
    {
        if (node.TryGetProperty("prefab", out _))
        {
            return BuildPrefabInstance(node, parent, fs, subst, where, nameOverride, fileRoot);
        }

        var n = new NodeParts(node, fs, parent, where, null, isInstance: false);
        var name = nameOverride ?? (n.Name is { } ne ? ReadName(ne, fs, parent, where, subst) : throw new SceneDataException(fs.File, Where(parent, where), "name", "an object needs a name"));
        var obj = CreateObject(name, parent, fs);
        if (fileRoot)
        {
            fs = fs with { PathBase = obj };
        }

        ApplyObjectParts(obj, n, fs, subst);
        if (n.Components is { } comps)
        {
            AddComponents(obj, comps, fs, subst);
        }

        if (n.Children is { } children)
        {
            BuildChildren(obj, children, fs, subst);
        }

        return obj;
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

    private void BuildRepetition(JsonElement node, SceneObject? parent, FileScope fs, Substitution? outer, string where)
    {
        var at = Where(parent, where);
        JsonElement? repeat = null, name = null, template = null;
        foreach (var p in node.EnumerateObject())
        {
            ref var slot = ref repeat;
            switch (p.Name)
            {
                case "repeat":
                    break;
                case "name":
                    slot = ref name;
                    break;
                case "template":
                    slot = ref template;
                    break;
                default:
                    throw new SceneDataException(fs.File, at, p.Name, "unknown key in a repetition (it has repeat, name and template)");
            }

            if (slot is not null)
            {
                throw new SceneDataException(fs.File, at, p.Name, "the key is given twice");
            }

            slot = p.Value;
        }

        if (template is not { ValueKind: JsonValueKind.Object } tpl)
        {
            throw new SceneDataException(fs.File, at, "template", "a repetition needs \"template\": { node }");
        }

        Repetition shape;
        try
        {
            shape = Repetition.Read(repeat!.Value, outer, _source, placed: true, MaxObjects);
        }
        catch (DataFault f)
        {
            throw new SceneDataException(fs.File, at, "repeat" + f.Location, f.Problem);
        }

        string? pattern = null;
        if (name is { } ne)
        {
            pattern = ne.ValueKind == JsonValueKind.String && ne.GetString() is { Length: > 0 } text && !text.Contains('/', StringComparison.Ordinal)
                ? text
                : throw new SceneDataException(fs.File, at, "name", $"expected a name pattern such as \"Patch_{{i}}\", found {JsonValues.Describe(ne)}");
        }

        var siblings = parent?.ChildList ?? _roots;
        for (var k = 0; k < shape.Count; k++)
        {
            var subst = shape.Copy(k, outer);
            var offset = shape.Offset(k);
            var before = siblings.Count;
            var copyWhere = $"{where}[{k}]";
            if (tpl.TryGetProperty("repeat", out _))
            {
                BuildNodes(tpl, parent, fs, subst, copyWhere);
            }
            else
            {
                string? copyName = null;
                if (pattern is not null)
                {
                    try
                    {
                        copyName = subst.Apply(pattern);
                    }
                    catch (DataFault f)
                    {
                        throw new SceneDataException(fs.File, at, "name", f.Problem);
                    }
                }

                BuildNode(tpl, parent, fs, subst, copyWhere, copyName, fileRoot: false);
            }

            if (offset != Vector3.Zero)
            {
                for (var c = before; c < siblings.Count; c++)
                {
                    siblings[c].Transform.LocalPosition += offset;
                }
            }
        }
    }

    private SceneObject CreateObject(string name, SceneObject? parent, FileScope fs)
    {
        if (++_built > MaxObjects)
        {
            throw new SceneDataException(fs.File, parent?.Path, null, $"the build makes more than {MaxObjects} objects (a runaway repetition?)");
        }

        var obj = new SceneObject(name);
        if (parent is null)
        {
            _roots.Add(obj);
        }
        else
        {
            parent.AddChildUnlinked(obj);
        }

        if ((_built & 255) == 0)
        {
            Report(TreeShare * _built / _expected);
        }

        return obj;
    }

    private static string ReadName(JsonElement e, FileScope fs, SceneObject? parent, string where, Substitution? subst)
    {
        if (e.ValueKind != JsonValueKind.String || e.GetString()!.Length == 0)
        {
            throw new SceneDataException(fs.File, Where(parent, where), "name", $"expected a name, found {JsonValues.Describe(e)}");
        }

        var name = e.GetString()!;
        try
        {
            name = subst is null ? name : subst.Apply(name);
        }
        catch (DataFault f)
        {
            throw new SceneDataException(fs.File, Where(parent, where), "name", f.Problem);
        }

        if (name.Contains('/', StringComparison.Ordinal) || name.Length == 0)
        {
            throw new SceneDataException(fs.File, Where(parent, where), "name", name.Length == 0 ? "the name is empty" : $"the name '{name}' has a '/', which separates path parts");
        }

        return name;
    }

    private static void ApplyObjectParts(SceneObject obj, NodeParts n, FileScope fs, Substitution? subst)
    {
        var scope = new ReadScope(null, null, obj, subst);
        string? field = null;
        try
        {
            if (n.Tag is { } tag)
            {
                field = "tag";
                obj.Tag = scope.Substitute(JsonValues.GetString(scope.Expand(tag), "a tag"));
            }

            if (n.Active is { } active)
            {
                field = "active";
                obj.SetActiveSelfUnlinked(JsonValues.GetBool(scope.Expand(active)));
            }

            if (n.Position is { } pos)
            {
                field = "position";
                obj.Transform.LocalPosition = JsonValues.GetVector3(scope.Expand(pos), scope);
            }

            if (n.Rotation is { } rot)
            {
                field = "rotation";
                obj.Transform.LocalRotation = Transform.FromEuler(JsonValues.GetVector3(scope.Expand(rot), scope));
            }

            if (n.Scale is { } scaleAsWritten)
            {
                var scale = scope.Expand(scaleAsWritten);
                field = "scale";
                obj.Transform.LocalScale = scale.ValueKind == JsonValueKind.Number
                    ? new Vector3(JsonValues.GetFloat(scale, scope))
                    : JsonValues.GetVector3(scale, scope);
            }
        }
        catch (DataFault f)
        {
            throw new SceneDataException(fs.File, obj.Path, field + f.Location, f.Problem);
        }
    }

    private void AddComponents(SceneObject obj, JsonElement comps, FileScope fs, Substitution? subst)
    {
        if (comps.ValueKind != JsonValueKind.Array)
        {
            throw new SceneDataException(fs.File, obj.Path, "components", $"expected an array of components, found {JsonValues.Describe(comps)}");
        }

        var i = 0;
        foreach (var c in comps.EnumerateArray())
        {
            if (c.ValueKind != JsonValueKind.Object)
            {
                throw new SceneDataException(fs.File, obj.Path, $"components[{i}]", $"expected a component object, found {JsonValues.Describe(c)}");
            }

            if (!c.TryGetProperty("type", out var typeEl) || typeEl.ValueKind != JsonValueKind.String)
            {
                throw new SceneDataException(fs.File, obj.Path, $"components[{i}].type", "a component needs \"type\": \"ShortTypeName\"");
            }

            var typeName = typeEl.GetString()!;
            var component = NewComponent(obj, typeName, fs, i);
            _assignments.Add(new Assignment(component, c, fs, subst, SkipType: true));
            i++;
        }
    }

    private void ApplyComponentOverrides(SceneObject obj, JsonElement comps, FileScope fs, Substitution? subst)
    {
        if (comps.ValueKind != JsonValueKind.Object)
        {
            throw new SceneDataException(fs.File, obj.Path, "components", $"an instance's components are an object {{ \"TypeName\": {{ field: value }} }}, found {JsonValues.Describe(comps)}");
        }

        foreach (var entry in comps.EnumerateObject())
        {
            var field = $"components.{entry.Name}";
            if (entry.Value.ValueKind != JsonValueKind.Object)
            {
                throw new SceneDataException(fs.File, obj.Path, field, $"expected an object of fields, found {JsonValues.Describe(entry.Value)}");
            }

            var type = Registry.Find(entry.Name) ?? throw new SceneDataException(fs.File, obj.Path, field, $"unknown component type '{entry.Name}'");
            var component = obj.GetComponent(type) ?? NewComponent(obj, entry.Name, fs, -1);
            _assignments.Add(new Assignment(component, entry.Value, fs, subst, SkipType: false));
        }
    }

    /// <summary>Makes and adds a component; index is its place in "components", or -1 for an override.</summary>
    private Component NewComponent(SceneObject obj, string typeName, FileScope fs, int index)
    {
        var type = Registry.Find(typeName) ?? throw new SceneDataException(fs.File, obj.Path, Field(), $"unknown component type '{typeName}'");
        Component component;
        try
        {
            component = (Component)Activator.CreateInstance(type)!;
        }
        catch (Exception ex)
        {
            var inner = ex is System.Reflection.TargetInvocationException { InnerException: { } ie } ? ie : ex;
            throw new SceneDataException(fs.File, obj.Path, Field(), $"creating a {typeName} failed: {inner.GetType().Name}: {inner.Message}", inner);
        }

        component.Owner = obj;
        obj.ComponentList.Add(component);
        return component;

        string Field() => index >= 0 ? $"components[{index}].type" : $"components.{typeName}";
    }

    private void BuildChildren(SceneObject obj, JsonElement children, FileScope fs, Substitution? subst)
    {
        if (children.ValueKind != JsonValueKind.Array)
        {
            throw new SceneDataException(fs.File, obj.Path, "children", $"expected an array of nodes, found {JsonValues.Describe(children)}");
        }

        var i = 0;
        foreach (var child in children.EnumerateArray())
        {
            BuildNodes(child, obj, fs, subst, $"children[{i++}]");
        }
    }

    /// <summary>Fills the fields queued from the mark on, in order, and drops them from the queue.</summary>
    private void FillFields(int mark, bool final)
    {
        var count = _assignments.Count;
        for (var i = mark; i < count; i++)
        {
            var a = _assignments[i];
            var owner = a.Component.Owner;
            var scope = new ReadScope(this, a.File.PathBase, owner, a.Substitution);
            var binder = TypeBinder.For(a.Component.GetType());
            try
            {
                binder.Fill(a.Component, a.Fields, scope, a.SkipType);
            }
            catch (DataFault f)
            {
                throw new SceneDataException(a.File.File, owner.Path, a.Component.GetType().Name + f.Location, f.Problem);
            }

            if (final && (i & 255) == 0)
            {
                Report(TreeShare + ((1f - TreeShare) * i / count));
            }
        }

        _assignments.RemoveRange(mark, count - mark);
    }

    private void Report(float fraction)
    {
        if (_progress is null || (fraction < _reported + 0.01f && fraction < 1f))
        {
            return;
        }

        _reported = fraction;
        _progress(Math.Clamp(fraction, 0f, 1f));
    }

    /// <summary>A rough count of the objects a node makes, for progress (prefab contents count once they are read).</summary>
    private static long CountNodes(JsonElement node)
    {
        if (node.ValueKind != JsonValueKind.Object)
        {
            return 1;
        }

        if (node.TryGetProperty("repeat", out var repeat))
        {
            long copies = 1;
            if (repeat.ValueKind == JsonValueKind.Object)
            {
                if (repeat.TryGetProperty("count", out var c) && c.TryGetInt32(out var n))
                {
                    copies = Math.Max(n, 0);
                }
                else if (repeat.TryGetProperty("grid", out var g) && g.ValueKind == JsonValueKind.Array && g.GetArrayLength() == 2
                    && g[0].ValueKind == JsonValueKind.Number && g[1].ValueKind == JsonValueKind.Number
                    && g[0].TryGetInt32(out var cols) && g[1].TryGetInt32(out var rows))
                {
                    copies = Math.Max((long)cols * rows, 0);
                }
            }

            var per = node.TryGetProperty("template", out var t) ? CountNodes(t) : 1;
            return Math.Min(copies * per, MaxObjects);
        }

        long total = node.TryGetProperty("prefab", out _) ? 0 : 1;
        if (node.TryGetProperty("children", out var children) && children.ValueKind == JsonValueKind.Array)
        {
            foreach (var child in children.EnumerateArray())
            {
                total += CountNodes(child);
            }
        }

        return Math.Min(total, MaxObjects);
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

    /// <summary>The file a value was written in and the object its relative paths start from (null: the scene roots).</summary>
    internal readonly record struct FileScope(string File, SceneObject? PathBase);

    private readonly record struct Assignment(Component Component, JsonElement Fields, FileScope File, Substitution? Substitution, bool SkipType);

    /// <summary>The known keys of a node, an instance node or an override, read in one pass.</summary>
    private readonly struct NodeParts
    {
        public NodeParts(JsonElement node, FileScope fs, SceneObject? parent, string where, SceneObject? existing, bool isInstance, bool isOverride = false)
        {
            foreach (var p in node.EnumerateObject())
            {
                var fresh = true;
                switch (p.Name)
                {
                    case "name":
                        fresh = Name is null;
                        Name = p.Value;
                        break;
                    case "tag":
                        fresh = Tag is null;
                        Tag = p.Value;
                        break;
                    case "active":
                        fresh = Active is null;
                        Active = p.Value;
                        break;
                    case "position":
                        fresh = Position is null;
                        Position = p.Value;
                        break;
                    case "rotation":
                        fresh = Rotation is null;
                        Rotation = p.Value;
                        break;
                    case "scale":
                        fresh = Scale is null;
                        Scale = p.Value;
                        break;
                    case "components":
                        fresh = Components is null;
                        Components = p.Value;
                        break;
                    case "children" when !isOverride:
                        fresh = Children is null;
                        Children = p.Value;
                        break;
                    case "prefab" when isInstance:
                        fresh = Prefab is null;
                        Prefab = p.Value;
                        break;
                    case "set" when isInstance:
                        fresh = Set is null;
                        Set = p.Value;
                        break;
                    default:
                        var known = isOverride
                            ? "name, tag, active, position, rotation, scale, components"
                            : isInstance
                                ? "prefab, name, tag, active, position, rotation, scale, components, set, children"
                                : "name, tag, active, position, rotation, scale, components, children";
                        throw new SceneDataException(fs.File, existing?.Path ?? NodePath(node, parent, where), p.Name, $"unknown key (known here: {known})");
                }

                if (!fresh)
                {
                    throw new SceneDataException(fs.File, existing?.Path ?? NodePath(node, parent, where), p.Name, "the key is given twice");
                }
            }
        }

        public JsonElement? Name { get; }

        public JsonElement? Tag { get; }

        public JsonElement? Active { get; }

        public JsonElement? Position { get; }

        public JsonElement? Rotation { get; }

        public JsonElement? Scale { get; }

        public JsonElement? Components { get; }

        public JsonElement? Children { get; }

        public JsonElement? Prefab { get; }

        public JsonElement? Set { get; }
    }
}
