namespace Grainwick.Platform.Core;

/// <summary>
/// A static field (or auto-property, or every static of a type) that keeps its value from one
/// world to the next: a table that is never changed, a cache that any world may share. Everything
/// else static in a module's assemblies goes back to its start value for every new world.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property | AttributeTargets.Class | AttributeTargets.Struct, Inherited = false)]
public sealed class KeptAcrossWorldsAttribute(string why) : Attribute
{
    /// <summary>Why sharing it between worlds is safe.</summary>
    public string Why { get; } = why;
}
