namespace Grainwick.Platform.Scenes;

/// <summary>
/// A field or property that a data file must write out: leaving it to its default in code is
/// reported as a fault naming the file and the field, instead of loading quietly.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class RequiredFieldAttribute : Attribute
{
}
