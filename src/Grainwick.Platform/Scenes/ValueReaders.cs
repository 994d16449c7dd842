/*
 * Chooses, for a .NET type, the function that turns a JSON element into a value of that type. For
 * caches one reader per type and wraps what Create returns, so substitution from a repetition's
 * row happens before the reader looks at the element. Readers for compound types get their inner
 * readers from For too, so the same step applies at each level. Plain objects are created empty
 * and filled through TypeBinder, which leads back to these readers for nested data. Input that
 * does not fit raises a DataFault.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Grainwick.Platform.Core;

namespace Grainwick.Platform.Scenes;

/// <summary>The value readers by type, made once per type.</summary>
internal static partial class ValueReaders
{
    private static readonly ConcurrentDictionary<Type, ValueReader> Cache = new();

    /// <summary>
    /// Create may call For again for an element or underlying type while this entry is being made.
    /// That works because ConcurrentDictionary runs the factory outside its locks; two threads may
    /// both build a reader, but one is kept.
    /// </summary>
    public static ValueReader For(Type type) => Cache.GetOrAdd(type, static t =>
    {
        // A value written as "{field}" of a repetition's row is read as that field's own JSON.
        var read = Create(t);
        return (JsonElement e, in ReadScope s) => read(s.Substitution is null ? e : s.Expand(e), s);
    });

    /// <summary>
    /// Builds the readable name used in fault messages, working inwards: int? gives "Int32?" and
    /// List&lt;int[]&gt; gives "List&lt;Int32[]&gt;".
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
            // Reflection names a generic type like "List`1"; the part from the tick on is cut off.
            var tick = name.IndexOf('`', StringComparison.Ordinal);
            return $"{(tick > 0 ? name[..tick] : name)}<{string.Join(", ", t.GetGenericArguments().Select(TypeName))}>";
        }

        return t.Name;
    }

    /// <summary>
    /// The first match wins, so order matters: enums, nullables, vectors and components must be
    /// tested before IsPlainRecord, which would accept many of them as objects to fill member by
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
            // The type's own limits go to GetInteger, and the narrowing cast relies on the result
            // staying within them. The smaller integer types below do the same.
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
            // Null is handled here, so the underlying reader only sees real values.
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
            // A rotation is written as three Euler angles, not as the four quaternion components.
            return static (JsonElement e, in ReadScope s) => Transform.FromEuler(JsonValues.GetVector3(e, s));
        }

        if (t == typeof(SceneObject))
        {
            return static (JsonElement e, in ReadScope s) =>
                e.ValueKind == JsonValueKind.Null ? null : s.ResolveObject(JsonValues.GetString(e, "an object path"));
        }

        if (t == typeof(Transform))
        {
            return static (JsonElement e, in ReadScope s) =>
                e.ValueKind == JsonValueKind.Null ? null : s.ResolveObject(JsonValues.GetString(e, "an object path")).Transform;
        }

        // Components are looked up on an existing object by its path. Without this test, one with
        // a public parameterless constructor could be taken for a plain record and created
        // detached from the scene.
        if (typeof(Component).IsAssignableFrom(t))
        {
            return ComponentReader(t);
        }

        if (t == typeof(SceneEvent))
        {
            return static (JsonElement e, in ReadScope s) => HandlerReader.Read(e, s);
        }

        // Arrays of higher rank, such as int[,], fall through and end at the refusal below.
        if (t.IsArray && t.GetArrayRank() == 1)
        {
            return ArrayReader(t.GetElementType()!);
        }

        // Only List<T> itself matches; other collections are turned away by IsPlainRecord because
        // they are enumerable.
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            return ListReader(t);
        }

        if (IsPlainRecord(t))
        {
            return ObjectReader(t);
        }

        var name = TypeName(t);
        // The fault is raised on reading, not when the reader is made, so asking For about an
        // unsupported type does not fail by itself.
        return (JsonElement e, in ReadScope s) => throw new DataFault($"values of type {name} cannot be written in scene data");
    }

    private static bool IsPlainRecord(Type t)
    {
        // Primitives without a reader of their own, such as ushort, ulong and char, are stopped
        // here instead of being treated as structs without members.
        if (t.IsPrimitive || t.IsPointer || t.IsByRef || t.IsInterface || t.IsAbstract || t.IsGenericTypeDefinition
            || typeof(Delegate).IsAssignableFrom(t) || typeof(IEnumerable).IsAssignableFrom(t) || t == typeof(object) || t == typeof(decimal))
        {
            return false;
        }

        // A struct can be created without a declared constructor; a class needs a public
        // parameterless one.
        return t.IsValueType || t.GetConstructor(Type.EmptyTypes) is not null;
    }

    private static ValueReader EnumReader(Type t)
    {
        var flags = t.IsDefined(typeof(FlagsAttribute), false);
        var name = t.Name;
        var names = new HashSet<string>(Enum.GetNames(t), StringComparer.Ordinal);
        return (JsonElement e, in ReadScope s) =>
        {
            if (e.ValueKind == JsonValueKind.String)
            {
                // Written exactly: a value name, or for flags names joined by ", " (no stray spaces, no numbers as text).
                var text = s.Substitute(e.GetString()!);
                // For a flags enum "A, B" becomes two names, while "A,B" stays one piece and is
                // refused. Without flags the whole text must be a single name.
                var parts = flags ? text.Split(", ") : [text];
                // This check has to come before Enum.Parse, which by itself also accepts numbers
                // as text and extra spaces.
                if (Array.TrueForAll(parts, names.Contains))
                {
                    return Enum.Parse(t, text, ignoreCase: false);
                }

                throw new DataFault($"'{text}' is not a value of {name} (values: {string.Join(", ", Enum.GetNames(t))}{(flags ? ", joined by \", \"" : "")})");
            }

            // A number with a fraction, such as 1.5, fails TryGetInt64 and reaches the last fault.
            if (e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out var n))
            {
                var value = Enum.ToObject(t, n);
                // Flags are exempt because a combination such as 3 for 1 and 2 together usually
                // has no name of its own, so IsDefined would refuse it.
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
            // A wrong path and a missing component are separate failures: ResolveObject deals with
            // the path, and this line reports an object that lacks the component.
            return obj.GetComponent(t) ?? throw new DataFault($"the object {obj.Path} has no {name} component");
        };
    }

    private static ValueReader ObjectReader(Type t)
    {
        var name = TypeName(t);
        return (JsonElement e, in ReadScope s) =>
        {
            // Null is a value only for classes; for a struct it falls through to the fault below.
            if (e.ValueKind == JsonValueKind.Null && !t.IsValueType)
            {
                return null;
            }

            if (e.ValueKind != JsonValueKind.Object)
            {
                throw new DataFault($"expected an object of {name}, found {JsonValues.Describe(e)}");
            }

            // Kept as object so that a struct stays in one box: Fill writes into that box and the
            // same box is returned. Unboxing it before Fill would leave the writes in a copy.
            object instance;
            try
            {
                instance = Activator.CreateInstance(t)!;
            }
            catch (TargetInvocationException tie) when (tie.InnerException is { } inner)
            {
                // Reflection wraps an exception from the constructor, so the inner one is
                // reported, as it names the real cause.
                throw new DataFault($"creating a {name} failed: {inner.GetType().Name}: {inner.Message}", inner);
            }

            // The binder is looked up on reading, not when the reader is made, so a class holding
            // a list of its own type does not send reader creation round in circles. "type" is an
            // ordinary member name here.
            TypeBinder.For(t).Fill(instance, e, s, skipType: false);
            return instance;
        };
    }
}
