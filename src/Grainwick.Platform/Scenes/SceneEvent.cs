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

/// <summary>
/// Handlers bound in scene data (a button's click, a slider's change). Invoking calls each in
/// order; an exception ends that handler only and is logged with the target's path.
/// </summary>
public sealed class SceneEvent
{
    private readonly List<HandlerBinding> _bindings = [];
    private readonly List<Action> _listeners = [];

    public IReadOnlyList<HandlerBinding> Bindings => _bindings;

    public void Add(HandlerBinding binding) => _bindings.Add(binding);

    /// <summary>Adds a code listener (not saved in scene data).</summary>
    public void AddListener(Action listener) => _listeners.Add(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        foreach (var b in _bindings.ToArray())
        {
            if (b.Target.Owner?.World is not { } world)
            {
                continue;
            }

            object?[]? args = b.Argument is { } a ? [a] : null;
            world.Lifecycle.Guard(b.Target, b.Method.Name, b.Method, args);
        }

        foreach (var l in _listeners.ToArray())
        {
            l();
        }
    }

    internal SceneEvent CopyWith(Func<Component, Component> remap)
    {
        var copy = new SceneEvent();
        foreach (var b in _bindings)
        {
            copy._bindings.Add(new HandlerBinding(remap(b.Target), b.Method, b.Argument));
        }

        return copy;
    }
}
