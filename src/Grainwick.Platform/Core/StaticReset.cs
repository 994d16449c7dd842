using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Grainwick.Platform.Core;

/// <summary>
/// Puts every static field of an assembly back to its start value, for every new world, so that a
/// game-wide number or an <c>instance</c> field cannot leak from one world (or test) into the next.
/// The start values are read when the assembly loads (<see cref="CaptureAtLoad"/> from its module
/// initializer), before any of its code has run. Exempt are constants, compiler-made fields, fields
/// marked <see cref="KeptAcrossWorldsAttribute"/>, and read-only fields of a read-only kind (strings,
/// values, delegates, IReadOnly*, frozen or immutable collections). A read-only field that holds a
/// plain collection gets its start contents back. Anything else is listed by <see cref="Problems"/>.
/// </summary>
public static class StaticReset
{
    [KeptAcrossWorlds("the start values themselves")]
    private static readonly ConcurrentDictionary<Assembly, Snapshot> Snapshots = new();

    /// <summary>Reads the assembly's start values now; call it from the assembly's module initializer.</summary>
    public static void CaptureAtLoad(Assembly assembly) => Snapshots.GetOrAdd(assembly, static a => Snapshot.Take(a, atLoad: true));

    /// <summary>True when the start values were read as the assembly loaded, not at its first reset.</summary>
    public static bool CapturedAtLoad(Assembly assembly) => Snapshots.TryGetValue(assembly, out var s) && s.AtLoad;

    /// <summary>Puts the statics of each assembly back to their start values.</summary>
    public static void Reset(IEnumerable<Assembly> assemblies)
    {
        foreach (var a in assemblies.Distinct())
        {
            Of(a).Restore();
        }
    }

    /// <summary>The fields a reset puts back.</summary>
    public static IReadOnlyList<FieldInfo> ResetFields(Assembly assembly) => Of(assembly).Fields;

    /// <summary>Statics that no reset can put back and that are not marked as kept: each with what is wrong.</summary>
    public static IReadOnlyList<string> Problems(Assembly assembly) => Of(assembly).Problems;

    private static Snapshot Of(Assembly assembly) => Snapshots.GetOrAdd(assembly, static a => Snapshot.Take(a, atLoad: false));

    private static bool IsKept(MemberInfo m) => m.IsDefined(typeof(KeptAcrossWorldsAttribute), inherit: false);

    private static bool IsCompilerMade(Type t)
    {
        for (var x = t; x is not null; x = x.DeclaringType)
        {
            if (x.IsDefined(typeof(CompilerGeneratedAttribute), false) || x.Name.Contains('<', StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    private static bool IsKeptType(Type t)
    {
        for (var x = t; x is not null; x = x.DeclaringType)
        {
            if (IsKept(x))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Types whose objects cannot change, so one can be shared by every world.</summary>
    private static bool IsReadOnlyKind(Type t)
    {
        if (t.IsValueType || t == typeof(string) || t == typeof(object) || t == typeof(Type) || t == typeof(Lock) || typeof(Delegate).IsAssignableFrom(t))
        {
            return true;
        }

        var ns = t.Namespace ?? "";
        if (ns is "System.Collections.Frozen" or "System.Collections.Immutable")
        {
            return true;
        }

        if (t.IsGenericType)
        {
            var d = t.GetGenericTypeDefinition();
            return d == typeof(IReadOnlyList<>) || d == typeof(IReadOnlyCollection<>) || d == typeof(IReadOnlyDictionary<,>) || d == typeof(IReadOnlySet<>)
                || d == typeof(IEnumerable<>) || d == typeof(System.Collections.ObjectModel.ReadOnlyCollection<>) || d == typeof(System.Collections.ObjectModel.ReadOnlyDictionary<,>);
        }

        return false;
    }

    private sealed class Snapshot
    {
        private readonly List<(FieldInfo Field, object? Value, object[]? Contents)> _entries = [];

        public bool AtLoad { get; private init; }

        public List<FieldInfo> Fields { get; } = [];

        public List<string> Problems { get; } = [];

        public static Snapshot Take(Assembly assembly, bool atLoad)
        {
            var s = new Snapshot { AtLoad = atLoad };
            foreach (var type in assembly.GetTypes())
            {
                if (IsCompilerMade(type) || IsKeptType(type))
                {
                    continue;
                }

                foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    s.Add(type, f);
                }
            }

            return s;
        }

        private void Add(Type type, FieldInfo f)
        {
            if (f.IsLiteral || IsKept(f) || (AutoProperty(type, f) is { } p && IsKept(p)))
            {
                return;
            }

            var name = $"{type.FullName}.{f.Name}";
            if (type.ContainsGenericParameters)
            {
                Problems.Add($"{name}: a static of a generic type cannot be reset; move it out or mark it [KeptAcrossWorlds]");
                return;
            }

            var readOnlyKind = IsReadOnlyKind(f.FieldType);
            if (f.IsInitOnly && readOnlyKind)
            {
                return;
            }

            var value = f.GetValue(null);
            object[]? contents = null;
            if (value is not null && !readOnlyKind && !IsReadOnlyKind(value.GetType()))
            {
                if (value is not (IList or IDictionary))
                {
                    Problems.Add($"{name}: starts as a {value.GetType().Name} that may change and cannot be put back; start it null, make it a read-only kind, or mark it [KeptAcrossWorlds]");
                    return;
                }

                contents = Contents(value);
            }

            _entries.Add((f, value, contents));
            Fields.Add(f);
        }

        public void Restore()
        {
            foreach (var (f, value, contents) in _entries)
            {
                if (!f.IsInitOnly)
                {
                    f.SetValue(null, value);
                }

                if (contents is not null)
                {
                    Refill(value!, contents);
                }
            }
        }

        private static PropertyInfo? AutoProperty(Type type, FieldInfo f) =>
            f.Name.StartsWith('<') && f.Name.EndsWith(">k__BackingField", StringComparison.Ordinal)
                ? type.GetProperty(f.Name[1..f.Name.IndexOf('>', StringComparison.Ordinal)], BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                : null;

        private static object[] Contents(object collection) => collection switch
        {
            IDictionary d => Entries(d),
            IList l => [.. l.Cast<object?>().Select(x => x!)],
            _ => [],
        };

        private static object[] Entries(IDictionary d)
        {
            var list = new List<object>(d.Count);
            var e = d.GetEnumerator();
            while (e.MoveNext())
            {
                list.Add(e.Entry);
            }

            return [.. list];
        }

        private static void Refill(object collection, object[] contents)
        {
            switch (collection)
            {
                case IDictionary d:
                    d.Clear();
                    foreach (DictionaryEntry e in contents)
                    {
                        d.Add(e.Key, e.Value);
                    }

                    break;
                case Array a:
                    Array.Copy(contents, a, contents.Length);
                    break;
                case IList l:
                    l.Clear();
                    foreach (var x in contents)
                    {
                        l.Add(x);
                    }

                    break;
            }
        }
    }
}
