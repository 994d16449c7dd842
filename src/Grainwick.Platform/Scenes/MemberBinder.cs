using System.Reflection;
using System.Text.Json;

namespace Grainwick.Platform.Scenes;

/// <summary>Reads one JSON value as a value of a given type.</summary>
internal delegate object? ValueReader(JsonElement element, in ReadScope scope);

/// <summary>One settable member of a type as scene data sees it: public field or public settable property.</summary>
internal sealed class MemberBinder
{
    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;
    private ValueReader? _reader;

    public MemberBinder(FieldInfo field, int index)
    {
        _field = field;
        Name = field.Name;
        Type = field.FieldType;
        Index = index;
        AddsToExisting = field.IsInitOnly;
    }

    public MemberBinder(PropertyInfo property, int index)
    {
        _property = property;
        Name = property.Name;
        Type = property.PropertyType;
        Index = index;
        AddsToExisting = property.SetMethod is not { IsPublic: true };
    }

    public string Name { get; }

    public Type Type { get; }

    public int Index { get; }

    /// <summary>A read-only event member: its bindings are added to the event already there.</summary>
    public bool AddsToExisting { get; }

    // Readers are made on first use so that self-referring types do not recurse while binding.
    public ValueReader Reader => _reader ??= ValueReaders.For(Type);

    public void Apply(object target, JsonElement value, in ReadScope scope)
    {
        var read = Reader(value, scope);
        if (AddsToExisting)
        {
            var existing = (SceneEvent?)(_field is not null ? _field.GetValue(target) : _property!.GetValue(target))
                ?? throw new DataFault("the event is read-only and empty in code");
            foreach (var b in ((SceneEvent)read!).Bindings)
            {
                existing.Add(b);
            }

            return;
        }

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
            throw new DataFault($"the setter refused the value: {inner.GetType().Name}: {inner.Message}", inner);
        }
    }
}
