/*
 * Turns a repetition node into as many sibling objects as its "repeat" asks for, and estimates how
 * many objects a node will make. BuildRepetition has Repetition.Read check the shape, then for
 * each copy takes a Substitution and an offset from it, builds the template with that substitution
 * and shifts what was added. CountNodes only walks the raw JSON and creates nothing.
 */
using System.Numerics;
using System.Text.Json;
using Grainwick.Platform.Core;

namespace Grainwick.Platform.Scenes;

internal sealed partial class JsonSceneBuilder
{
    /// <summary>
    /// The node must have a "repeat" key, because its value is taken without a test. Copies go
    /// straight under the parent, or among the roots when it is null, with no object to group them.
    /// </summary>
    private void BuildRepetition(JsonElement node, SceneObject? parent, FileScope fs, Substitution? outer, Site where)
    {
        var at = Where(parent, where);
        var slots = new JsonElement?[3];
        if (JsonKeys.Read(node, ["repeat", "name", "template"], slots, out var twice) is { } bad)
        {
            throw new SceneDataException(fs.File, at, bad, twice ? JsonKeys.GivenTwice : "unknown key in a repetition (it has repeat, name and template)");
        }

        JsonElement? repeat = slots[0], name = slots[1], template = slots[2];

        if (template is not { ValueKind: JsonValueKind.Object } tpl)
        {
            throw new SceneDataException(fs.File, at, "template", "a repetition needs \"template\": { node }");
        }

        Repetition shape;
        try
        {
            // Reading with the outer substitution lets a nested repeat depend on the copy around
            // it. MaxObjects bounds this one repetition; nested ones that multiply past it are
            // stopped by the count in CreateObject.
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
                : throw new SceneDataException(fs.File, at, "name", $"expected a name pattern such as \"Crate_{{i}}\", found {JsonValues.Describe(ne)}");
        }

        var siblings = parent?.ChildList ?? _roots;
        for (var k = 0; k < shape.Count; k++)
        {
            var subst = shape.Copy(k, outer);
            var offset = shape.Offset(k);
            // Marks where this copy's objects begin, since a template that is itself a repetition
            // may add several siblings or none.
            var before = siblings.Count;
            var copyWhere = where.Copy(k);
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

            // The offset is added after building, so the template's own position stays the base,
            // and nested offsets add up: an inner copy at x = 1 inside an outer copy shifted by 20
            // ends at 21.
            if (offset != Vector3.Zero)
            {
                for (var c = before; c < siblings.Count; c++)
                {
                    siblings[c].Transform.LocalPosition += offset;
                }
            }
        }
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
            // Stays 1 for a table or a list, whose rows are not counted here.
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
                    // Multiplied as long because two int sizes can overflow int.
                    copies = Math.Max((long)cols * rows, 0);
                }
            }

            var per = node.TryGetProperty("template", out var t) ? CountNodes(t) : 1;
            // Three copies of a template with two plain children count as 3 * 3 = 9.
            return Math.Min(copies * per, MaxObjects);
        }

        // A prefab node adds nothing for itself, but the children written beside it still count.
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
}
