/*
 * Matches the property names of a JSON object to the public fields and properties of a .NET type
 * and writes the values into an instance. For hands out one binder per type from a shared cache,
 * and the private constructor does the reflection once. After that a binder's tables are only
 * read, so one binder serves many Fill calls. Fill resolves each name through Find, lets the
 * MemberBinder read and store the value, and checks for required members last.
 */
using System.Collections.Concurrent;
using System.Reflection;
using System.Text.Json;

namespace Grainwick.Platform.Scenes;

/// <summary>The members of a type that scene data may fill, found by name (the first letter's case is free).</summary>
internal sealed class TypeBinder
{
    private static readonly ConcurrentDictionary<Type, TypeBinder> Cache = new();

    private readonly Dictionary<string, MemberBinder> _members = new(StringComparer.Ordinal);
    private readonly List<MemberBinder> _required = [];

    private TypeBinder(Type type)
    {
        Type = type;
        // Indexes run from 0 without gaps in the order members are found, because Fill uses them
        // as bit positions.
        var index = 0;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        // Most derived first, so that a member hiding a base member wins.
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
            {
                // A readonly field cannot be filled, so it is left out, except one of type
                // SceneEvent; get-only SceneEvent properties get the same exception below.
                if (f.IsInitOnly && f.FieldType != typeof(SceneEvent))
                {
                    continue;
                }

                if (seen.Add(f.Name))
                {
                    _members[f.Name] = new MemberBinder(f, index++);
                    if (f.IsDefined(typeof(RequiredFieldAttribute), true))
                    {
                        _required.Add(_members[f.Name]);
                    }
                }
            }

            foreach (var p in t.GetProperties(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
            {
                // Indexers and properties without a public getter are left out, so naming one in
                // scene data is reported as unknown.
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
                    if (p.IsDefined(typeof(RequiredFieldAttribute), true))
                    {
                        _required.Add(_members[p.Name]);
                    }
                }
            }
        }

        MemberCount = index;
    }

    public Type Type { get; }

    public int MemberCount { get; }

    public static TypeBinder For(Type type) => Cache.GetOrAdd(type, static t => new TypeBinder(t));

    /// <summary>
    /// The exact name wins. Otherwise only the first letter is flipped: "speed" finds "Speed" and
    /// "maxSpeed" finds "MaxSpeed", but "maxspeed" finds neither.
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
        // Repeats are tracked by member, not by JSON name, so "speed" and "Speed" reaching the
        // same member count as two. Index 3 uses bit value 8.
        ulong seenMask = 0;
        HashSet<int>? seenMore = null;
        foreach (var prop in obj.EnumerateObject())
        {
            if (skipType && prop.NameEquals("type"u8))
            {
                continue;
            }

            var member = Find(prop.Name) ?? throw new DataFault($"{ValueReaders.TypeName(Type)} has no public field or settable property '{prop.Name}'").Within("." + prop.Name);
            // A 64-bit shift uses only the low six bits of its count, so index 64 would land on
            // the bit of index 0; higher indexes go to the set.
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
                throw f.Within("." + member.Name);
            }
        }

        // Only presence counts here: a required member written as null passes. By now the target
        // already holds the values that were given.
        foreach (var r in _required)
        {
            var given = r.Index < 64 ? (seenMask & (1UL << r.Index)) != 0 : seenMore?.Contains(r.Index) == true;
            if (!given)
            {
                throw new DataFault($"{ValueReaders.TypeName(Type)} needs \"{r.Name}\": it is missing").Within("." + r.Name);
            }
        }
    }
}
