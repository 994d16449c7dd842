using System.Reflection;
using Grainwick.Platform.Core;

namespace Grainwick.Platform.Scenes;

/// <summary>
/// The component types that scene files may name, by their short type name. Assemblies are
/// registered explicitly; two types with one name are refused.
/// </summary>
public sealed class ComponentRegistry
{
    private readonly Dictionary<string, Type> _byName = new(StringComparer.Ordinal);
    private readonly HashSet<Assembly> _assemblies = [];

    public IReadOnlyDictionary<string, Type> Types => _byName;

    /// <summary>Registers every public, concrete component type of the assembly that has a public parameterless constructor.</summary>
    public void RegisterAssembly(Assembly assembly)
    {
        if (!_assemblies.Add(assembly))
        {
            return;
        }

        foreach (var t in assembly.GetExportedTypes())
        {
            if (t.IsAbstract || t.IsGenericTypeDefinition || !typeof(Component).IsAssignableFrom(t) || t.GetConstructor(Type.EmptyTypes) is null)
            {
                continue;
            }

            Register(t);
        }
    }

    public void Register(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.FullName} is not a concrete component type.", nameof(type));
        }

        if (_byName.TryGetValue(type.Name, out var existing) && existing != type)
        {
            throw new InvalidOperationException($"Two component types are named {type.Name}: {existing.FullName} and {type.FullName}.");
        }

        _byName[type.Name] = type;
    }

    public Type? Find(string name) => _byName.GetValueOrDefault(name);
}
