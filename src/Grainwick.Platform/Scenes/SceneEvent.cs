using Grainwick.Platform.Core;

namespace Grainwick.Platform.Scenes;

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
