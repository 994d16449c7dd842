/*
 * Turns JSON values into .NET objects by reflection. TypeBinder.Fill matches an object's
 * properties to members, and MemberBinder.Apply reads the value with a delegate from
 * ValueReaders.For and stores it; a nested plain object leads back to TypeBinder, and an event to
 * HandlerReader. Binders and readers are cached by type and shared between reads, so whatever
 * belongs to one scene or one repetition copy must come in through the ReadScope argument and not
 * be captured. Bad data raises a DataFault, and the callers on the way out add their part of the
 * location with Within.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Grainwick.Platform.Core;

namespace Grainwick.Platform.Scenes;

/// <summary>Reads one JSON value as a value of a given type.</summary>
internal delegate object? ValueReader(JsonElement element, in ReadScope scope);

/// <summary>One settable member of a type as scene data sees it: public field or public settable property.</summary>
internal sealed class MemberBinder
{
    /// <summary>
    /// Just one of _field and _property is set, depending on the constructor used; Apply tells them
    /// apart by testing _field for null.
    /// </summary>
    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;
    /// <summary>
    /// Filled without a lock. Threads that race here get the same delegate, because
    /// ValueReaders.For returns the one its cache has stored.
    /// </summary>
    private ValueReader? _reader;

    public MemberBinder(FieldInfo field, int index)
    {
        _field = field;
        Name = field.Name;
        Type = field.FieldType;
        Index = index;
        // TypeBinder lets a readonly field through only when its type is SceneEvent, and Apply's
        // casts depend on that filter.
        AddsToExisting = field.IsInitOnly;
    }

    public MemberBinder(PropertyInfo property, int index)
    {
        _property = property;
        Name = property.Name;
        Type = property.PropertyType;
        Index = index;
        // A private or protected setter counts as no setter. An init accessor is public to
        // reflection, so such a property is set like an ordinary one.
        AddsToExisting = property.SetMethod is not { IsPublic: true };
    }

    public string Name { get; }

    public Type Type { get; }

    /// <summary>
    /// Position in the order TypeBinder accepted the members, from 0 without gaps. Fill uses it as
    /// a bit number to notice repeats.
    /// </summary>
    public int Index { get; }

    /// <summary>A read-only event member: its bindings are added to the event already there.</summary>
    public bool AddsToExisting { get; }

    // Readers are made on first use so that self-referring types do not recurse while binding.
    public ValueReader Reader => _reader ??= ValueReaders.For(Type);

    /// <summary>
    /// The value is read in full before the target is touched, so a fault while reading leaves the
    /// member as it was.
    /// </summary>
    public void Apply(object target, JsonElement value, in ReadScope scope)
    {
        var read = Reader(value, scope);
        if (AddsToExisting)
        {
            // The event object itself cannot be replaced, so the bindings just read are moved over
            // to it and the event that carried them is dropped. The value read is not null here,
            // since HandlerReader.Read returns an event or throws.
            var existing = (SceneEvent?)(_field is not null ? _field.GetValue(target) : _property!.GetValue(target))
                ?? throw new DataFault("the event is read-only and empty in code");
            foreach (var b in ((SceneEvent)read!).Bindings)
            {
                existing.Add(b);
            }

            return;
        }

        // Reflection takes null for a value-type property as that type's default, which would hide
        // the mistake. A null for an int is therefore a fault, while int? accepts it.
        if (read is null && Type.IsValueType && Nullable.GetUnderlyingType(Type) is null)
        {
            throw new DataFault($"null is not a value for {ValueReaders.TypeName(Type)}");
        }

        try
        {
            if (_field is not null)
            {
                _field.SetValue(target, read);
            }
            else
            {
                _property!.SetValue(target, read);
            }
        }
        catch (TargetInvocationException tie) when (tie.InnerException is { } inner)
        {
            // Reflection wraps whatever a property setter throws, so the inner exception is
            // unpacked to make the message name the real cause.
            throw new DataFault($"the setter refused the value: {inner.GetType().Name}: {inner.Message}", inner);
        }
    }
}

/// <summary>The members of a type that scene data may fill, found by name (the first letter's case is free).</summary>
internal sealed class TypeBinder
{
    /// <summary>
    /// Under a race the constructor may run twice for one type, but GetOrAdd hands out only the
    /// stored binder. That works because building one has no effect outside itself.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, TypeBinder> Cache = new();

    /// <summary>
    /// Ordinal comparison keeps members such as speed and Speed apart; the looser match on the
    /// first letter is left to Find.
    /// </summary>
    private readonly Dictionary<string, MemberBinder> _members = new(StringComparer.Ordinal);

    /// <summary>
    /// Walks from the type up to, but not including, object, and numbers the members it accepts.
    /// Only accepted names enter the seen set, so a skipped get-only override does not block the
    /// settable base property of the same name.
    /// </summary>
    private TypeBinder(Type type)
    {
        Type = type;
        var index = 0;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        // Most derived first, so that a member hiding a base member wins.
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
            {
                // A readonly field cannot take a new value, but a SceneEvent held in one can still
                // receive bindings, so that type alone is let through.
                if (f.IsInitOnly && f.FieldType != typeof(SceneEvent))
                {
                    continue;
                }

                if (seen.Add(f.Name))
                {
                    _members[f.Name] = new MemberBinder(f, index++);
                }
            }

            foreach (var p in t.GetProperties(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
            {
                // An indexer needs an argument that a JSON name cannot give. A public getter is
                // required as well, so write-only properties are not open to scene data.
                if (p.GetIndexParameters().Length > 0 || p.GetMethod is not { IsPublic: true })
                {
                    continue;
                }

                var settable = p.SetMethod is { IsPublic: true };
                if (!settable && p.PropertyType != typeof(SceneEvent))
                {
                    continue;
                }

                if (seen.Add(p.Name))
                {
                    _members[p.Name] = new MemberBinder(p, index++);
                }
            }
        }

        MemberCount = index;
    }

    public Type Type { get; }

    public int MemberCount { get; }

    public static TypeBinder For(Type type) => Cache.GetOrAdd(type, static t => new TypeBinder(t));

    /// <summary>
    /// Tries the exact name first, then the name with its first letter's case flipped: "speed"
    /// finds Speed, but if the type has both, each spelling gets its own member. Returns null when
    /// neither matches, which Fill turns into a fault.
    /// </summary>
    public MemberBinder? Find(string name)
    {
        if (_members.TryGetValue(name, out var m))
        {
            return m;
        }

        if (name.Length > 0)
        {
            var first = name[0];
            var flipped = char.IsUpper(first) ? char.ToLowerInvariant(first) : char.ToUpperInvariant(first);
            // A first character without case, such as an underscore, flips to itself, and the
            // second lookup is skipped as it would only repeat the first.
            if (flipped != first && _members.TryGetValue(flipped + name[1..], out m))
            {
                return m;
            }
        }

        return null;
    }

    /// <summary>
    /// Fills the target's members from the object's properties (skipping "type" when asked).
    /// Unknown and repeated names are faults; the fault's location starts with ".member".
    /// </summary>
    public void Fill(object target, JsonElement obj, in ReadScope scope, bool skipType)
    {
        // Repeats are tracked by member and not by JSON name, so "speed" and "Speed" that reach
        // the same member count as given twice. The mask covers the first 64 members without
        // allocating; the set is created only when a later one turns up.
        ulong seenMask = 0;
        HashSet<int>? seenMore = null;
        foreach (var prop in obj.EnumerateObject())
        {
            // Only the exact lower-case spelling is skipped. A member called Type can still be
            // filled by writing "Type".
            if (skipType && prop.NameEquals("type"))
            {
                continue;
            }

            var member = Find(prop.Name) ?? throw new DataFault($"{ValueReaders.TypeName(Type)} has no public field or settable property '{prop.Name}'").Within("." + prop.Name);
            // The limit matters because C# uses just the low six bits of a ulong's shift count:
            // index 3 gives the mask 8, but index 64 would give 1 and clash with index 0.
            if (member.Index < 64)
            {
                var bit = 1UL << member.Index;
                if ((seenMask & bit) != 0)
                {
                    throw new DataFault("the field is given twice").Within("." + member.Name);
                }

                seenMask |= bit;
            }
            else if (!(seenMore ??= []).Add(member.Index))
            {
                throw new DataFault("the field is given twice").Within("." + member.Name);
            }

            try
            {
                member.Apply(target, prop.Value, scope);
            }
            catch (DataFault f)
            {
                // Locations grow from the inside out: a fault in Speed within a member Stats first
                // gets ".Speed", then ".Stats" in the outer Fill, giving ".Stats.Speed".
                throw f.Within("." + member.Name);
            }
        }
    }
}

/// <summary>The value readers by type, made once per type.</summary>
internal static class ValueReaders
{
    private static readonly ConcurrentDictionary<Type, ValueReader> Cache = new();

    /// <summary>
    /// Create may call For again for an element or underlying type, which is allowed because
    /// GetOrAdd runs its factory outside the dictionary's locks. The recursion ends at plain
    /// objects, whose members are not looked at until a value is read.
    /// </summary>
    public static ValueReader For(Type type) => Cache.GetOrAdd(type, static t =>
    {
        // A value written as "{field}" of a repetition's row is read as that field's own JSON.
        var read = Create(t);
        // The swap comes before the inner reader checks the JSON kind, so a string naming a row's
        // field can fill an int, an array or an object. The scope is passed on unchanged, so
        // nested values are expanded too.
        return (JsonElement e, in ReadScope s) => read(s.Substitution is null ? e : s.Expand(e), s);
    });

    /// <summary>
    /// Builds the name used in fault messages, recursing into type arguments: a List of int?[]
    /// becomes "List&lt;Int32?[]&gt;". Nullable is tested before the generic case, which would
    /// otherwise print "Nullable&lt;Int32&gt;".
    /// </summary>
    public static string TypeName(Type t)
    {
        if (Nullable.GetUnderlyingType(t) is { } u)
        {
            return TypeName(u) + "?";
        }

        if (t.IsArray)
        {
            return TypeName(t.GetElementType()!) + "[]";
        }

        if (t.IsGenericType)
        {
            var name = t.Name;
            var tick = name.IndexOf('`', StringComparison.Ordinal);
            return $"{(tick > 0 ? name[..tick] : name)}<{string.Join(", ", t.GetGenericArguments().Select(TypeName))}>";
        }

        return t.Name;
    }

    /// <summary>
    /// The first matching case wins, so order matters: the vector, scene object and component cases
    /// must precede IsPlainRecord, which could otherwise claim such types and read them member by
    /// member.
    /// </summary>
    private static ValueReader Create(Type t)
    {
        if (t == typeof(string))
        {
            return static (JsonElement e, in ReadScope s) => e.ValueKind == JsonValueKind.Null ? null : s.Substitute(JsonValues.GetString(e, "text"));
        }

        if (t == typeof(bool))
        {
            return static (JsonElement e, in ReadScope s) => JsonValues.GetBool(e);
        }

        if (t == typeof(int))
        {
            // The cast to a narrower type relies on GetInteger keeping its result within the
            // bounds passed, so bounds and cast must be changed together. The other integer cases
            // follow the same pattern.
            return static (JsonElement e, in ReadScope s) => (int)JsonValues.GetInteger(e, s, int.MinValue, int.MaxValue, "int");
        }

        if (t == typeof(float))
        {
            return static (JsonElement e, in ReadScope s) => JsonValues.GetFloat(e, s);
        }

        if (t == typeof(double))
        {
            return static (JsonElement e, in ReadScope s) => JsonValues.GetNumber(e, s);
        }

        if (t == typeof(long))
        {
            return static (JsonElement e, in ReadScope s) => JsonValues.GetInteger(e, s, long.MinValue, long.MaxValue, "long");
        }

        if (t == typeof(short))
        {
            return static (JsonElement e, in ReadScope s) => (short)JsonValues.GetInteger(e, s, short.MinValue, short.MaxValue, "short");
        }

        if (t == typeof(byte))
        {
            return static (JsonElement e, in ReadScope s) => (byte)JsonValues.GetInteger(e, s, byte.MinValue, byte.MaxValue, "byte");
        }

        if (t == typeof(uint))
        {
            return static (JsonElement e, in ReadScope s) => (uint)JsonValues.GetInteger(e, s, uint.MinValue, uint.MaxValue, "uint");
        }

        if (t.IsEnum)
        {
            return EnumReader(t);
        }

        if (Nullable.GetUnderlyingType(t) is { } underlying)
        {
            // A nullable value boxes as its underlying type, so the inner reader's result can be
            // returned as it is: 5 for an int? comes back as a boxed int, and JSON null as null.
            var inner = For(underlying);
            return (JsonElement e, in ReadScope s) => e.ValueKind == JsonValueKind.Null ? null : inner(e, s);
        }

        if (t == typeof(Vector2))
        {
            return static (JsonElement e, in ReadScope s) =>
            {
                Span<float> v = stackalloc float[2];
                JsonValues.GetFloats(e, s, v);
                return new Vector2(v[0], v[1]);
            };
        }

        if (t == typeof(Vector3))
        {
            return static (JsonElement e, in ReadScope s) => JsonValues.GetVector3(e, s);
        }

        if (t == typeof(Vector4))
        {
            return static (JsonElement e, in ReadScope s) =>
            {
                Span<float> v = stackalloc float[4];
                JsonValues.GetFloats(e, s, v);
                return new Vector4(v[0], v[1], v[2], v[3]);
            };
        }

        if (t == typeof(Quaternion))
        {
            // A rotation is written as three Euler angles and not as the four quaternion
            // components.
            return static (JsonElement e, in ReadScope s) => Transform.FromEuler(JsonValues.GetVector3(e, s));
        }

        if (t == typeof(SceneObject))
        {
            return static (JsonElement e, in ReadScope s) =>
                e.ValueKind == JsonValueKind.Null ? null : s.ResolveObject(JsonValues.GetString(e, "an object path"));
        }

        if (t == typeof(Transform))
        {
            // Written as the path of the object that carries the transform, not as position data.
            return static (JsonElement e, in ReadScope s) =>
                e.ValueKind == JsonValueKind.Null ? null : s.ResolveObject(JsonValues.GetString(e, "an object path")).Transform;
        }

        if (typeof(Component).IsAssignableFrom(t))
        {
            return ComponentReader(t);
        }

        if (t == typeof(SceneEvent))
        {
            return static (JsonElement e, in ReadScope s) => HandlerReader.Read(e, s);
        }

        // Multi-dimensional arrays do not match and end in the fault below, while int[][] works
        // because its element type is itself a one-dimensional array.
        if (t.IsArray && t.GetArrayRank() == 1)
        {
            return ArrayReader(t.GetElementType()!);
        }

        // Only List<> itself matches. Interfaces such as IList<> and classes derived from List<>
        // are left to the fault at the end.
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            return ListReader(t);
        }

        if (IsPlainRecord(t))
        {
            return ObjectReader(t);
        }

        // An unsupported type gets a reader that throws when used, not a failure here, so a class
        // with such a member can still be filled as long as the data leaves that member out.
        var name = TypeName(t);
        return (JsonElement e, in ReadScope s) => throw new DataFault($"values of type {name} cannot be written in scene data");
    }

    /// <summary>
    /// Decides whether a type may be created empty and filled by member name. Structs need no
    /// declared constructor, classes need a public parameterless one. Collections are refused so
    /// that they are not filled through their properties, and so are primitives without a case in
    /// Create, such as char.
    /// </summary>
    private static bool IsPlainRecord(Type t)
    {
        if (t.IsPrimitive || t.IsPointer || t.IsByRef || t.IsInterface || t.IsAbstract || t.IsGenericTypeDefinition
            || typeof(Delegate).IsAssignableFrom(t) || typeof(IEnumerable).IsAssignableFrom(t) || t == typeof(object) || t == typeof(decimal))
        {
            return false;
        }

        return t.IsValueType || t.GetConstructor(Type.EmptyTypes) is not null;
    }

    private static ValueReader EnumReader(Type t)
    {
        var flags = t.IsDefined(typeof(FlagsAttribute), false);
        var name = t.Name;
        return (JsonElement e, in ReadScope s) =>
        {
            if (e.ValueKind == JsonValueKind.String)
            {
                var text = s.Substitute(e.GetString()!);
                // TryParse also accepts numbers as text, so "3" and "-3" are refused by the digit
                // test; numbers belong in JSON as numbers. TryParse must stay first, since it
                // rejects empty text before the index is used. A flags enum may combine names, as
                // in "A, B", whose value need not be a defined one.
                if (Enum.TryParse(t, text, ignoreCase: false, out var parsed) && (flags || Enum.IsDefined(t, parsed)) && !char.IsAsciiDigit(text.TrimStart('-')[0]))
                {
                    return parsed;
                }

                throw new DataFault($"'{text}' is not a value of {name} (values: {string.Join(", ", Enum.GetNames(t))})");
            }

            // A fraction such as 1.5 fails TryGetInt64 and falls to the last fault. For a flags
            // enum the number is not checked against the defined values, since a combination often
            // has no name.
            if (e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out var n))
            {
                var value = Enum.ToObject(t, n);
                if (!flags && !Enum.IsDefined(t, value))
                {
                    throw new DataFault($"{n} is not a value of {name}");
                }

                return value;
            }

            throw new DataFault($"expected a value of {name} (a name or a number), found {JsonValues.Describe(e)}");
        };
    }

    private static ValueReader ComponentReader(Type t)
    {
        var name = t.Name;
        return (JsonElement e, in ReadScope s) =>
        {
            if (e.ValueKind == JsonValueKind.Null)
            {
                return null;
            }

            var obj = s.ResolveObject(JsonValues.GetString(e, "an object path"));
            // A missing component is a fault and not null, so a null reference comes only from a
            // JSON null.
            return obj.GetComponent(t) ?? throw new DataFault($"the object {obj.Path} has no {name} component");
        };
    }

    private static ValueReader ArrayReader(Type element)
    {
        // The element reader is looked up once, when the array reader is made, and then reused for
        // the items of each array read.
        var item = For(element);
        return (JsonElement e, in ReadScope s) =>
        {
            if (ReadItems(e, s, element, item) is not { } items)
            {
                return null;
            }

            var array = Array.CreateInstance(element, items.Length);
            // An object array cannot be cast to int[], so Array.Copy unboxes item by item. AddItem
            // has already refused null for plain value types, which could not be unboxed.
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

            // The length goes to the List constructor that takes a capacity, so adding the items
            // does not regrow the list.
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
        // Here "repeat" alone is enough, since an object is not otherwise allowed in place of an
        // array; a missing "item" is reported by AddRepeated.
        if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty("repeat", out _))
        {
            AddRepeated(e, s, element, item, items);
            return [.. items];
        }

        if (e.ValueKind != JsonValueKind.Array)
        {
            throw new DataFault($"expected an array, found {JsonValues.Describe(e)}");
        }

        // Counts entries as written, while items.Count counts values produced. In [a, repetition
        // of 3, b], a fault in the repetition is placed at [1] and one in b at [4], its place in
        // the result.
        var i = 0;
        foreach (var x in e.EnumerateArray())
        {
            // Both keys are required here, because an element type may have a member of its own
            // called repeat. An object with just that key is read as an ordinary item.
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

    /// <summary>
    /// Appends the values made by one repetition to the caller's list, after whatever is already
    /// there. A count of zero appends nothing.
    /// </summary>
    private static void AddRepeated(JsonElement e, in ReadScope s, Type element, ValueReader item, List<object?> into)
    {
        JsonElement? repeat = null, template = null;
        foreach (var p in e.EnumerateObject())
        {
            // The ref local points at the variable for the current key, so the repeat check and
            // the assignment below serve both keys.
            ref var slot = ref repeat;
            if (p.NameEquals("item"))
            {
                slot = ref template;
            }
            else if (!p.NameEquals("repeat"))
            {
                throw new DataFault("unknown key (an array's repetition has \"repeat\" and \"item\")").Within("." + p.Name);
            }

            if (slot is not null)
            {
                throw new DataFault("the key is given twice").Within("." + p.Name);
            }

            slot = p.Value;
        }

        if (template is not { } tpl)
        {
            throw new DataFault("an array's repetition needs \"item\": the value each copy makes").Within(".item");
        }

        Repetition shape;
        try
        {
            // The value is present because ReadItems calls this only after finding a "repeat"
            // property. The outer substitution is passed along so that a repetition inside another
            // can use the outer row, and MaxObjects is handed over as the limit.
            shape = Repetition.Read(repeat!.Value, s.Substitution, s.Builder?.Source, placed: false, JsonSceneBuilder.MaxObjects);
        }
        catch (DataFault f)
        {
            throw f.Within(".repeat");
        }

        for (var k = 0; k < shape.Count; k++)
        {
            // Each copy gets its own scope with its own substitution, and the template is read
            // afresh in it, so copies of a plain class are separate instances. The caller's scope
            // stays unchanged.
            var copy = new ReadScope(s.Builder, s.PathBase, s.Owner, shape.Copy(k, s.Substitution));
            try
            {
                // The empty location leaves it to the catch below to say which copy failed. Copies
                // count from 0, so the third one inside entry 1 of an array is reported as
                // "[1].item (copy 2)".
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
            // The same null rule as in MemberBinder.Apply, repeated because array and list items
            // do not pass through a MemberBinder.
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

    /// <summary>
    /// Creates an instance and fills it by member name. Members the JSON leaves out keep what the
    /// constructor, or a struct's default, gave them.
    /// </summary>
    private static ValueReader ObjectReader(Type t)
    {
        var name = TypeName(t);
        return (JsonElement e, in ReadScope s) =>
        {
            // Null is let through only for classes; for a struct it fails the next test and is
            // reported as not being an object.
            if (e.ValueKind == JsonValueKind.Null && !t.IsValueType)
            {
                return null;
            }

            if (e.ValueKind != JsonValueKind.Object)
            {
                throw new DataFault($"expected an object of {name}, found {JsonValues.Describe(e)}");
            }

            // Must stay typed as object: a struct lives in this box and reflection writes into it,
            // whereas filling an unboxed copy would lose the values.
            object instance;
            try
            {
                instance = Activator.CreateInstance(t)!;
            }
            catch (TargetInvocationException tie) when (tie.InnerException is { } inner)
            {
                throw new DataFault($"creating a {name} failed: {inner.GetType().Name}: {inner.Message}", inner);
            }

            // The binder is fetched while reading and not while the reader is made, which is what
            // lets a class contain a list of itself. "type" has no special meaning in a plain
            // object, so it is not skipped.
            TypeBinder.For(t).Fill(instance, e, s, skipType: false);
            return instance;
        };
    }
}

/// <summary>Reads handler bindings: [ { "target": path, "handler": "Type.Method", "arg": n } ].</summary>
internal static class HandlerReader
{
    /// <summary>
    /// Returns a new event even for an empty array. JSON null is a fault, so an event without
    /// handlers is written as [] or left out.
    /// </summary>
    public static SceneEvent Read(JsonElement e, in ReadScope s)
    {
        if (e.ValueKind != JsonValueKind.Array)
        {
            throw new DataFault($"expected an array of handler bindings, found {JsonValues.Describe(e)}");
        }

        var ev = new SceneEvent();
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            try
            {
                ev.Add(ReadOne(item, s));
            }
            catch (DataFault f)
            {
                throw f.Within($"[{i}]");
            }

            i++;
        }

        return ev;
    }

    /// <summary>
    /// Resolves one binding fully at read time: the target object, the component on it, and a
    /// method that suits the argument. A wrong name is therefore reported with its place in the
    /// data and not when the event fires.
    /// </summary>
    private static HandlerBinding ReadOne(JsonElement e, in ReadScope s)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw new DataFault($"expected a handler binding object, found {JsonValues.Describe(e)}");
        }

        JsonElement? target = null, handler = null, arg = null;
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "target":
                    target = p.Value;
                    break;
                case "handler":
                    handler = p.Value;
                    break;
                case "arg":
                    arg = p.Value;
                    break;
                default:
                    throw new DataFault($"unknown key '{p.Name}' (a binding has target, handler and arg)").Within("." + p.Name);
            }
        }

        // Must come before the registry lookup below, which uses the builder. An empty handler
        // array still passes in a data asset, because this method is not called for it.
        if (s.Builder is null)
        {
            throw new DataFault("a data asset cannot bind handlers");
        }

        SceneObject targetObj;
        try
        {
            // Without a "target" key, the binding goes to the object that owns the data being
            // read; if the scope has no owner either, that is a fault.
            targetObj = target is { } t ? s.ResolveObject(JsonValues.GetString(t, "an object path")) : s.Owner ?? throw new DataFault("a binding needs a target");
        }
        catch (DataFault f)
        {
            throw f.Within(".target");
        }

        if (handler is not { } h)
        {
            throw new DataFault("a binding needs a handler (\"ComponentType.Method\")").Within(".handler");
        }

        string text;
        try
        {
            // This value did not come through ValueReaders.For, so the expansion done there has to
            // be repeated here before the text is substituted.
            text = s.Substitute(JsonValues.GetString(s.Expand(h), "a handler name"));
        }
        catch (DataFault f)
        {
            throw f.Within(".handler");
        }

        // The last dot splits the text, so a type name may contain dots: "Game.Door.Open" gives
        // "Game.Door" and "Open". The test refuses text with no dot, with nothing before it, or
        // with nothing after it.
        var dot = text.LastIndexOf('.');
        if (dot <= 0 || dot == text.Length - 1)
        {
            throw new DataFault($"'{text}' is not of the form ComponentType.Method").Within(".handler");
        }

        var typeName = text[..dot];
        var methodName = text[(dot + 1)..];
        var type = s.Builder.Registry.Find(typeName) ?? throw new DataFault($"unknown component type '{typeName}'").Within(".handler");
        var component = targetObj.GetComponent(type) ?? throw new DataFault($"the object {targetObj.Path} has no {typeName} component").Within(".handler");

        // A missing "arg" and a JSON null both mean no argument, while 0 is a real one; the method
        // choice below depends on that difference.
        int? argument = null;
        if (arg is { ValueKind: not JsonValueKind.Null } a)
        {
            try
            {
                argument = (int)JsonValues.GetInteger(a, s, int.MinValue, int.MaxValue, "int");
            }
            catch (DataFault f)
            {
                throw f.Within(".arg");
            }
        }

        MethodInfo? noArg = null, intArg = null;
        // Inherited public methods are included. Overloads with other parameters are passed over,
        // so they neither match nor cause an ambiguity.
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name != methodName || m.IsGenericMethodDefinition)
            {
                continue;
            }

            var ps = m.GetParameters();
            if (ps.Length == 0)
            {
                noArg ??= m;
            }
            else if (ps.Length == 1 && ps[0].ParameterType == typeof(int))
            {
                intArg ??= m;
            }
        }

        // The presence of an argument decides the overload, with no fallback to the other. With
        // both Open() and Open(int), an "arg" of 2 picks Open(int) and no "arg" picks Open().
        var method = argument is null ? noArg : intArg;
        if (method is null)
        {
            // The order of the arms matters: once the first has ruled out that both are missing, a
            // null argument means only the int form exists, and what remains is an argument given
            // to a method that takes none.
            var problem = (noArg, intArg, argument) switch
            {
                (null, null, _) => $"{typeName} has no public method {methodName} taking no argument or one int",
                (_, _, null) => $"{typeName}.{methodName} takes an int: the binding needs \"arg\"",
                _ => $"{typeName}.{methodName} takes no argument: the binding gives {argument}",
            };
            // The location names the key at odds with the method: ".arg" only when an argument was
            // given and just the form without one exists, otherwise ".handler".
            throw new DataFault(problem).Within(argument is null || (noArg is null && intArg is null) ? ".handler" : ".arg");
        }

        return new HandlerBinding(component, method, argument);
    }
}
