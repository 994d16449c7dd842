/*
 * Turns JSON arrays, and repetitions that stand for several items, into typed arrays and List
 * instances. Both readers go through ReadItems, which collects boxed values in order and leaves
 * only the final container to the caller. ReadItems sends plain entries to AddItem and repetitions
 * to AddRepeated, which calls AddItem once per copy with that copy's own substitution. Faults gain
 * a piece of location at each level as they pass outwards.
 */
using System.Collections;
using System.Text.Json;

namespace Grainwick.Platform.Scenes;

/// <summary>Readers of arrays and lists, whose items may come from a repetition.</summary>
internal static partial class ValueReaders
{
    private static ValueReader ArrayReader(Type element)
    {
        var item = For(element);
        return (JsonElement e, in ReadScope s) =>
        {
            if (ReadItems(e, s, element, item) is not { } items)
            {
                return null;
            }

            var array = Array.CreateInstance(element, items.Length);
            // The copy unboxes each item into the element type. It relies on AddItem having
            // refused null for elements that cannot hold it.
            Array.Copy(items, array, items.Length);
            return array;
        };
    }

    private static ValueReader ListReader(Type listType)
    {
        var element = listType.GetGenericArguments()[0];
        var item = For(element);
        return (JsonElement e, in ReadScope s) =>
        {
            if (ReadItems(e, s, element, item) is not { } items)
            {
                return null;
            }

            // The length is passed as the list's capacity, so it does not grow while being filled.
            var list = (IList)Activator.CreateInstance(listType, items.Length)!;
            foreach (var v in items)
            {
                list.Add(v);
            }

            return list;
        };
    }

    /// <summary>
    /// The items of a JSON array read as the element type; null for JSON null. The array, or any of
    /// its items, may be a repetition <c>{ "repeat": { ... }, "item": value }</c> that makes its items.
    /// </summary>
    private static object?[]? ReadItems(JsonElement e, in ReadScope s, Type element, ValueReader item)
    {
        if (e.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        var items = new List<object?>();
        // Here "repeat" alone is enough, since a plain object is no array anyway; a missing "item"
        // then gets its own message from AddRepeated.
        if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty("repeat", out _))
        {
            AddRepeated(e, s, element, item, items);
            return [.. items];
        }

        if (e.ValueKind != JsonValueKind.Array)
        {
            throw new DataFault($"expected an array, found {JsonValues.Describe(e)}");
        }

        // Counts entries as written, while items.Count counts items made. After a first entry that
        // makes 3 copies, the second entry has i = 1 but its item lands at index 3.
        var i = 0;
        foreach (var x in e.EnumerateArray())
        {
            // Inside an array both keys are needed, so an element object that merely has a member
            // named "repeat" is still read as an ordinary item.
            if (x.ValueKind == JsonValueKind.Object && x.TryGetProperty("repeat", out _) && x.TryGetProperty("item", out _))
            {
                try
                {
                    AddRepeated(x, s, element, item, items);
                }
                catch (DataFault f)
                {
                    throw f.Within($"[{i}]");
                }
            }
            else
            {
                AddItem(x, s, element, item, items, $"[{items.Count}]");
            }

            i++;
        }

        return [.. items];
    }

    private static void AddRepeated(JsonElement e, in ReadScope s, Type element, ValueReader item, List<object?> into)
    {
        var slots = new JsonElement?[2];
        if (JsonKeys.Read(e, ["repeat", "item"], slots, out var twice) is { } bad)
        {
            throw new DataFault(twice ? JsonKeys.GivenTwice : "unknown key (an array's repetition has \"repeat\" and \"item\")").Within("." + bad);
        }

        // Slots follow the order of the key list above. Both callers have already found "repeat",
        // which is why its value is read below without a check.
        JsonElement? repeat = slots[0], template = slots[1];

        if (template is not { } tpl)
        {
            throw new DataFault("an array's repetition needs \"item\": the value each copy makes").Within(".item");
        }

        Repetition shape;
        try
        {
            // The outer substitution is passed on, so a repetition nested in another one can be
            // read with the outer row's values.
            shape = Repetition.Read(repeat!.Value, s.Substitution, s.Builder?.Source, placed: false, JsonSceneBuilder.MaxObjects);
        }
        catch (DataFault f)
        {
            throw f.Within(".repeat");
        }

        for (var k = 0; k < shape.Count; k++)
        {
            // Only the substitution differs between copies. The template is read anew for each
            // one, and a count of 0 adds nothing.
            var copy = new ReadScope(s.Builder, s.PathBase, s.Owner, shape.Copy(k, s.Substitution));
            try
            {
                // The empty location leaves the naming to the catch below, which reports the
                // copy's number, counted from 0.
                AddItem(tpl, copy, element, item, into, "");
            }
            catch (DataFault f)
            {
                throw f.Within($".item (copy {k})");
            }
        }
    }

    private static void AddItem(JsonElement x, in ReadScope s, Type element, ValueReader item, List<object?> into, string at)
    {
        try
        {
            var v = item(x, s);
            // Null is refused for an int element but kept for int? and for reference types.
            if (v is null && element.IsValueType && Nullable.GetUnderlyingType(element) is null)
            {
                throw new DataFault($"null is not a value for {TypeName(element)}");
            }

            into.Add(v);
        }
        catch (DataFault f)
        {
            throw at.Length == 0 ? f : f.Within(at);
        }
    }
}
