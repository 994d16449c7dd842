/*
 * Turns JSON nodes into scene objects, depth first: BuildNodes sends a node to the repetition,
 * prefab or plain path, and BuildChildren hands child nodes back to BuildNodes with the new object
 * as their parent. Components are created at once, but their fields are not set here: an entry in
 * _assignments keeps the component with its JSON, file scope and substitution until the fields are
 * filled. NodeParts reads a node's keys in one pass and refuses unknown or doubled ones. Bad
 * values surface as DataFault and are rethrown as SceneDataException with the file, path and
 * field.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text.Json;
using Grainwick.Platform.Core;

namespace Grainwick.Platform.Scenes;

internal sealed partial class JsonSceneBuilder
{
    /// <summary>Builds a node and adds what it makes (one object, or a repetition's copies) to the parent or the roots.</summary>
    private void BuildNodes(JsonElement node, SceneObject? parent, FileScope fs, Substitution? subst, Site where)
    {
        // Checked first because TryGetProperty throws InvalidOperationException on an element that
        // is not an object, which would tell the user neither file nor path.
        if (node.ValueKind != JsonValueKind.Object)
        {
            throw new SceneDataException(fs.File, Where(parent, where), null, $"expected an object node, found {JsonValues.Describe(node)}");
        }

        // Tested before "prefab", so a node with both keys is a repetition of instances, not an
        // instance.
        if (node.TryGetProperty("repeat"u8, out _))
        {
            BuildRepetition(node, parent, fs, subst, where);
            return;
        }

        BuildNode(node, parent, fs, subst, where, null, fileRoot: false);
    }

    /// <summary>
    /// Builds one object and all below it. A nameOverride replaces the node's own name, which may
    /// then be missing; fileRoot makes the new object the base for the relative paths of everything
    /// built under it.
    /// </summary>
    private SceneObject BuildNode(JsonElement node, SceneObject? parent, FileScope fs, Substitution? subst, Site where, string? nameOverride, bool fileRoot)
    {
        // Instances must branch off before NodeParts is made below: with isInstance false it
        // refuses "prefab" and "set" as unknown keys.
        if (node.TryGetProperty("prefab"u8, out _))
        {
            return BuildPrefabInstance(node, parent, fs, subst, where, nameOverride, fileRoot);
        }

        // All keys are read before the object is created, so an unknown or doubled key stops the
        // build before this node has added anything.
        var n = new NodeParts(node, fs, parent, where, null, isInstance: false);
        // The name comes from one of three places: nameOverride, the plain-name path that makes no
        // string, or ReadName. WithPlainName returning null is no fault; it just leaves the name
        // to ReadName.
        var made = nameOverride is null && n.Name is { } plain ? WithPlainName(plain) : null;
        var obj = CreateObject(
            made ?? new SceneObject(nameOverride ?? (n.Name is { } ne ? ReadName(ne, fs, parent, where, subst) : throw new SceneDataException(fs.File, Where(parent, where), "name", "an object needs a name"))),
            parent,
            fs);
        // Has to come before the components and children, because the assignments queued for them
        // carry this scope and would otherwise lack the path base.
        if (fileRoot)
        {
            fs = fs with { PathBase = obj };
        }

        ApplyObjectParts(obj, in n, fs, subst);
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

    /// <summary>
    /// An object named by a plain name as written (no escape, no substitution, nothing to refuse),
    /// its name kept in the build's name block; null for any other name, which ReadName reads.
    /// </summary>
    private SceneObject? WithPlainName(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.String)
        {
            return null;
        }

        // The raw value still has its quotes, so [1..^1] cuts them off: "Lamp" is 6 bytes raw and
        // 4 as text.
        var raw = JsonMarshal.GetRawUtf8Value(e);
        var text = raw[1..^1];
        // Length is counted in UTF-8 bytes, not characters. A backslash means the raw bytes differ
        // from the name, '{' may start a substitution and '/' is refused, so these names go to
        // ReadName, which decodes them or reports the fault.
        if (text.Length == 0 || text.Length > NameBlock.MaxLength || text.IndexOfAny("\\/{"u8) >= 0)
        {
            return null;
        }

        var (block, at) = _names.Add(text);
        return new SceneObject(block, at);
    }

    /// <summary>
    /// Decodes the name, applies the substitution if there is one, then checks the result; the
    /// checks on '/' and emptiness come last because substituted text can bring in either.
    /// </summary>
    private static string ReadName(JsonElement e, FileScope fs, SceneObject? parent, Site where, Substitution? subst)
    {
        // A value that is not a string is treated as empty, so both cases share the fault below.
        var name = e.ValueKind == JsonValueKind.String ? e.GetString()! : "";
        if (name.Length == 0)
        {
            throw new SceneDataException(fs.File, Where(parent, where), "name", $"expected a name, found {JsonValues.Describe(e)}");
        }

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

    /// <summary>
    /// Sets what the node writes and leaves the rest alone. That lets new objects, instances and
    /// overrides share this method: an override with just "position" keeps the object's tag,
    /// rotation and scale.
    /// </summary>
    private static void ApplyObjectParts(SceneObject obj, in NodeParts n, FileScope fs, Substitution? subst)
    {
        var scope = new ReadScope(null, null, obj, subst);
        // Holds the key last noted, for the catch below to put in front of the fault's own
        // location.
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
                // The file gives rotation as three Euler angles, while the transform stores what
                // FromEuler makes of them.
                obj.Transform.LocalRotation = Transform.FromEuler(JsonValues.GetVector3(scope.Expand(rot), scope));
            }

            if (n.Scale is { } scaleAsWritten)
            {
                var scale = scope.Expand(scaleAsWritten);
                field = "scale";
                // A single number scales all three axes alike: 2 gives (2, 2, 2). The test looks
                // at the expanded value, not at the one written in the file.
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

    /// <summary>
    /// Creates the components in array order and queues their fields. Two entries of the same type
    /// are allowed here and make two components.
    /// </summary>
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

            // TryGetProperty would quietly take the last of two "type" keys, so they are counted
            // first and a second one is refused.
            var types = 0;
            foreach (var p in c.EnumerateObject())
            {
                if (p.NameEquals("type"u8) && ++types > 1)
                {
                    throw new SceneDataException(fs.File, obj.Path, $"components[{i}].type", JsonKeys.GivenTwice);
                }
            }

            if (!c.TryGetProperty("type"u8, out var typeEl) || typeEl.ValueKind != JsonValueKind.String)
            {
                throw new SceneDataException(fs.File, obj.Path, $"components[{i}].type", "a component needs \"type\": \"ShortTypeName\"");
            }

            var typeName = typeEl.GetString()!;
            var component = NewComponent(obj, typeName, fs, i);
            // SkipType is true because "type" sits among the fields here and has already chosen
            // the class; in an override the type is the entry's key, so it passes false.
            _assignments.Add(new Assignment(component, c, fs, subst, SkipType: true));
            i++;
        }
    }

    /// <summary>
    /// Changes components by type name: an object of fields goes to the first component of that
    /// type, or to a new one if there is none, and null removes it.
    /// </summary>
    private void ApplyComponentOverrides(SceneObject obj, JsonElement comps, FileScope fs, Substitution? subst)
    {
        if (comps.ValueKind != JsonValueKind.Object)
        {
            throw new SceneDataException(fs.File, obj.Path, "components", $"an instance's components are an object {{ \"TypeName\": {{ field: value }} }}, found {JsonValues.Describe(comps)}");
        }

        // JSON lets a key repeat and EnumerateObject yields both, so repeats have to be caught
        // here.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var entry in comps.EnumerateObject())
        {
            var field = $"components.{entry.Name}";
            if (!seen.Add(entry.Name))
            {
                throw new SceneDataException(fs.File, obj.Path, field, "the component is given twice");
            }

            if (entry.Value.ValueKind is not (JsonValueKind.Object or JsonValueKind.Null))
            {
                throw new SceneDataException(fs.File, obj.Path, field, $"expected an object of fields (or null to remove the component), found {JsonValues.Describe(entry.Value)}");
            }

            var type = Registry.Find(entry.Name) ?? throw new SceneDataException(fs.File, obj.Path, field, $"unknown component type '{entry.Name}'");
            if (entry.Value.ValueKind == JsonValueKind.Null)
            {
                RemoveComponent(obj, type, fs, field);
                continue;
            }

            // The -1 makes NewComponent report faults as "components.TypeName" instead of by array
            // place. The new assignment goes after those already queued for the component.
            var component = obj.GetComponent(type) ?? NewComponent(obj, entry.Name, fs, -1);
            _assignments.Add(new Assignment(component, entry.Value, fs, subst, SkipType: false));
        }
    }

    /// <summary>Takes the first component of the type off an object still being built, with its queued fields.</summary>
    private void RemoveComponent(SceneObject obj, Type type, FileScope fs, string field)
    {
        var component = obj.GetComponent(type) ?? throw new SceneDataException(fs.File, obj.Path, field, $"there is no {type.Name} to remove");
        obj.ComponentList.Remove(component);
        // Without this, a later filling of the queue would still work on a component that its
        // object no longer holds. The entries dropped were queued after the object was built, so
        // the marks of enclosing prefab instances still fit.
        _assignments.RemoveAll(a => a.Component == component);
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
            // Reflection wraps an exception from the constructor in TargetInvocationException; it
            // is unwrapped so that the message names the real failure.
            var inner = ex is System.Reflection.TargetInvocationException { InnerException: { } ie } ? ie : ex;
            throw new SceneDataException(fs.File, obj.Path, Field(), $"creating a {typeName} failed: {inner.GetType().Name}: {inner.Message}", inner);
        }

        // The constructor has already run by now, so component constructors cannot rely on Owner.
        component.Owner = obj;
        obj.ComponentList.Add(component);
        return component;

        // A local function, so that the text is made just when a fault needs it: index 2 gives
        // "components[2].type".
        string Field() => index >= 0 ? $"components[{index}].type" : $"components.{typeName}";
    }

    /// <summary>
    /// Builds the child nodes in written order. The index counts nodes in the array, not objects
    /// made, so a repetition takes one number however many copies it yields.
    /// </summary>
    private void BuildChildren(SceneObject obj, JsonElement children, FileScope fs, Substitution? subst)
    {
        if (children.ValueKind != JsonValueKind.Array)
        {
            throw new SceneDataException(fs.File, obj.Path, "children", $"expected an array of nodes, found {JsonValues.Describe(children)}");
        }

        var i = 0;
        foreach (var child in children.EnumerateArray())
        {
            BuildNodes(child, obj, fs, subst, new Site("children", i++));
        }
    }

    /// <summary>The known keys of a node, an instance node or an override, read in one pass.</summary>
    private readonly struct NodeParts
    {
        /// <summary>
        /// The flags decide which keys are allowed: isInstance adds "prefab" and "set", isOverride
        /// takes away "children". When existing is given, faults use its path; otherwise the path
        /// is worked out from the node and its parent.
        /// </summary>
        public NodeParts(JsonElement node, FileScope fs, SceneObject? parent, Site where, SceneObject? existing, bool isInstance, bool isOverride = false)
        {
            foreach (var p in node.EnumerateObject())
            {
                // NameEquals compares the bytes in place, against UTF-8 literals so that nothing is encoded
                // per key: p.Name would make a string for every key of every node.
                var fresh = p.NameEquals("name"u8) ? Take(ref Name, p.Value)
                    : p.NameEquals("tag"u8) ? Take(ref Tag, p.Value)
                    : p.NameEquals("active"u8) ? Take(ref Active, p.Value)
                    : p.NameEquals("position"u8) ? Take(ref Position, p.Value)
                    : p.NameEquals("rotation"u8) ? Take(ref Rotation, p.Value)
                    : p.NameEquals("scale"u8) ? Take(ref Scale, p.Value)
                    : p.NameEquals("components"u8) ? Take(ref Components, p.Value)
                    : !isOverride && p.NameEquals("children"u8) ? Take(ref Children, p.Value)
                    : isInstance && p.NameEquals("prefab"u8) ? Take(ref Prefab, p.Value)
                    : isInstance && p.NameEquals("set"u8) ? Take(ref Set, p.Value)
                    : throw new SceneDataException(fs.File, existing?.Path ?? NodePath(node, parent, where), p.Name, $"unknown key (known here: {Known(isInstance, isOverride)})");

                if (!fresh)
                {
                    throw new SceneDataException(fs.File, existing?.Path ?? NodePath(node, parent, where), p.Name, JsonKeys.GivenTwice);
                }
            }
        }

        /// <summary>
        /// In these slots null means the key is absent. A JSON null that was written is still an
        /// element, so it reaches the value checks. The fields are readonly and can be passed by
        /// ref just inside the constructor, so the reading has to stay there.
        /// </summary>
        public readonly JsonElement? Name;

        public readonly JsonElement? Tag;

        public readonly JsonElement? Active;

        public readonly JsonElement? Position;

        public readonly JsonElement? Rotation;

        public readonly JsonElement? Scale;

        public readonly JsonElement? Components;

        public readonly JsonElement? Children;

        public readonly JsonElement? Prefab;

        public readonly JsonElement? Set;

        /// <summary>Keeps the value and says whether the key was new.</summary>
        private static bool Take(ref JsonElement? slot, JsonElement value)
        {
            var fresh = slot is null;
            slot = value;
            return fresh;
        }

        /// <summary>
        /// Text for the unknown-key fault. It repeats the key chain in the constructor, so a key
        /// added there must be added here too.
        /// </summary>
        private static string Known(bool isInstance, bool isOverride) => isOverride
            ? "name, tag, active, position, rotation, scale, components"
            : isInstance
                ? "prefab, name, tag, active, position, rotation, scale, components, set, children"
                : "name, tag, active, position, rotation, scale, components, children";
    }
}
