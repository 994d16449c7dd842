/*
 * Copies in two passes. CopyTree builds the new objects and components and records each original
 * with its copy in two maps; Remap then goes through the reference fields of each copied component
 * and swaps values by those maps. The second pass must wait for the first to finish, because a
 * component may refer to an object that the walk reaches only later. The new tree has no parent
 * and no scene, and activation is left to the caller.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Grainwick.Platform.Scenes;

namespace Grainwick.Platform.Core;

/// <summary>
/// Copies an object tree for Instantiate. Components are copied field by field; fields that refer
/// to objects or components inside the copied tree are pointed at their copies, and arrays and
/// lists are copied so that the copies do not share them.
/// </summary>
internal static class ObjectCopier
{
    /// <summary>
    /// Shared by all copies, so reflection over a component type is normally done once; a
    /// concurrent dictionary lets several threads copy at the same time.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    public static SceneObject Copy(SceneObject source)
    {
        var objects = new Dictionary<SceneObject, SceneObject>();
        var components = new Dictionary<Component, Component>();
        var root = CopyTree(source, null, objects, components);
        foreach (var (_, copy) in components)
        {
            Remap(copy, objects, components);
        }

        return root;
    }

    private static SceneObject CopyTree(SceneObject source, SceneObject? parent, Dictionary<SceneObject, SceneObject> objects, Dictionary<Component, Component> components)
    {
        var copy = new SceneObject(source.Name) { Tag = source.Tag };
        copy.SetActiveSelfUnlinked(source.ActiveSelf);
        // Reading Transform would create one on the source; without one, the copy's own default
        // place is already equal.
        if (source.TransformIfAny is { } place)
        {
            copy.Transform.LocalPosition = place.LocalPosition;
            copy.Transform.LocalRotation = place.LocalRotation;
            copy.Transform.LocalScale = place.LocalScale;
        }
        objects[source] = copy;
        parent?.AddChildUnlinked(copy);
        if (source.ComponentsIfAny is { } sourceComponents)
        {
            foreach (var c in sourceComponents)
            {
                // The clone is linked by hand rather than through AddComponent, which throws when
                // a component's Owner is already a different object.
                var cc = c.CloneUnlinked();
                cc.Owner = copy;
                copy.ComponentList.Add(cc);
                components[c] = cc;
            }
        }

        if (source.ChildrenIfAny is { } children)
        {
            foreach (var child in children)
            {
                CopyTree(child, copy, objects, components);
            }
        }

        return copy;
    }

    private static void Remap(Component copy, Dictionary<SceneObject, SceneObject> objects, Dictionary<Component, Component> components)
    {
        foreach (var f in Fields(copy.GetType()))
        {
            var value = f.GetValue(copy);
            if (value is null)
            {
                continue;
            }

            if (value is Delegate)
            {
                // Subscribers belong to the original (the engine subscribes the copy on activation).
                f.SetValue(copy, null);
                continue;
            }

            var mapped = MapValue(value, objects, components);
            // An unchanged reference means there is nothing to redirect, so the reflective write
            // is skipped.
            if (!ReferenceEquals(mapped, value))
            {
                f.SetValue(copy, mapped);
            }
        }
    }

    /// <summary>
    /// References leading out of the tree stay as they are: when A is copied with its child B, a
    /// field naming B gets B's copy, while one naming an outside object C still names C. Arrays and
    /// lists are not recorded in a map, so two fields sharing one list end up with two separate
    /// lists.
    /// </summary>
    private static object? MapValue(object value, Dictionary<SceneObject, SceneObject> objects, Dictionary<Component, Component> components)
    {
        switch (value)
        {
            case SceneObject o:
                return objects.GetValueOrDefault(o, o);
            case Component c:
                return components.GetValueOrDefault(c, c);
            case SceneEvent e:
                return e.CopyWith(t => components.GetValueOrDefault(t, t));
            // Clone is shallow, so each element is mapped in turn, nested arrays and lists
            // included; primitive elements hold no references and need only the clone below.
            case Array a when !a.GetType().GetElementType()!.IsPrimitive:
                var arr = (Array)a.Clone();
                for (var i = 0; i < arr.Length; i++)
                {
                    if (arr.GetValue(i) is { } item)
                    {
                        arr.SetValue(MapValue(item, objects, components), i);
                    }
                }

                return arr;
            case Array a:
                return a.Clone();
            // Matches exactly List<T>; a class derived from it falls to the default case and stays
            // shared with the original.
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list)
                {
                    copy.Add(item is null ? null : MapValue(item, objects, components));
                }

                return copy;
            default:
                return value;
        }
    }

    private static FieldInfo[] Fields(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        // Reflection does not return a base class's private fields, so each level is read by
        // itself, stopping before Component's own fields.
        for (var x = t; x is not null && x != typeof(Component); x = x.BaseType)
        {
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Read-only fields keep the value the clone came with, except arrays, which are
                // still replaced by a copy.
                if (f.IsInitOnly && !f.FieldType.IsArray)
                {
                    continue;
                }

                if (!f.FieldType.IsValueType && f.FieldType != typeof(string))
                {
                    list.Add(f);
                }
            }
        }

        return [.. list];
    });
}
