using System.Reflection;
using Grainwick.Platform.Core;

namespace Grainwick.Platform.Scenes;

/// <summary>One bound handler: a method of a component, called with no argument or one int.</summary>
public sealed class HandlerBinding
{
    public HandlerBinding(Component target, MethodInfo method, int? argument)
    {
        var ps = method.GetParameters();
        var takesInt = ps.Length == 1 && ps[0].ParameterType == typeof(int);
        if (!(ps.Length == 0 || takesInt))
        {
            throw new ArgumentException($"{method.Name} takes {ps.Length} parameters; a handler takes none or one int.", nameof(method));
        }

        if (takesInt && argument is null)
        {
            throw new ArgumentException($"{method.Name} takes an int; the binding gives none.", nameof(argument));
        }

        if (!takesInt && argument is not null)
        {
            throw new ArgumentException($"{method.Name} takes no argument; the binding gives {argument}.", nameof(argument));
        }

        Target = target;
        Method = method;
        Argument = argument;
    }

    public Component Target { get; internal set; }

    public MethodInfo Method { get; }

    public int? Argument { get; }

    /// <summary>Component type and method, as written in scene files.</summary>
    public string Name => $"{Target.GetType().Name}.{Method.Name}";

    /// <summary>The public instance method of that name on the type that a handler may bind to.</summary>
    public static MethodInfo? FindHandler(Type type, string name)
    {
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name != name || m.IsGenericMethodDefinition)
            {
                continue;
            }

            var ps = m.GetParameters();
            if (ps.Length == 0 || (ps.Length == 1 && ps[0].ParameterType == typeof(int)))
            {
                return m;
            }
        }

        return null;
    }
}
