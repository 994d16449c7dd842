using System.Collections.Concurrent;
using System.Reflection;

namespace Grainwick.Platform.Core;

/// <summary>
/// The engine side of <see cref="Component"/>'s callbacks: activation walks, the first-frame queue,
/// the every-frame list and the guard that turns a callback's exception into a log line.
/// </summary>
public sealed class Lifecycle
{
    /// <summary>
    /// Shared by all worlds, since whether a type overrides Update depends on the type alone.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, bool> UpdateOverrides = new();

    private readonly World _world;
    private readonly List<Component> _firstFrame = [];
    /// <summary>
    /// For a non-null entry, UpdateSlot on the component is its index here; a null entry is a hole
    /// left by a deactivated component.
    /// </summary>
    private readonly List<Component?> _updates = [];
    /// <summary>
    /// Number of null entries in _updates; it must change together with them, or UpdatingCount and
    /// the compaction test go wrong.
    /// </summary>
    private int _holes;

    internal Lifecycle(World world) => _world = world;

    /// <summary>Exceptions thrown by callbacks since the world started.</summary>
    public int ExceptionCount { get; private set; }

    /// <summary>Raised for every callback exception, after it was logged.</summary>
    public event Action<Component, string, Exception>? ExceptionRaised;

    /// <summary>Components that currently get <see cref="Component.Update"/>.</summary>
    public int UpdatingCount => _updates.Count - _holes;

    internal void ActivateTree(SceneObject root)
    {
        if (root.ActiveInHierarchy || !root.ActiveSelf || root.IsDestroyed)
        {
            return;
        }

        if (root.Parent is { ActiveInHierarchy: false })
        {
            return;
        }

        root.SetActiveInHierarchyFlag(true);
        // Counts are read again each step: callbacks may add components and children on the way.
        for (var i = 0; i < root.ComponentCount; i++)
        {
            if (!root.ActiveInHierarchy)
            {
                // A callback deactivated the object again: the rest wait for the next activation.
                return;
            }

            ActivateComponent(root.ComponentAt(i));
        }

        for (var i = 0; i < root.ChildCount; i++)
        {
            if (!root.ActiveInHierarchy)
            {
                return;
            }

            var child = root.GetChild(i);
            if (child.ActiveSelf)
            {
                ActivateTree(child);
            }
        }
    }

    internal void DeactivateTree(SceneObject root)
    {
        if (!root.ActiveInHierarchy)
        {
            return;
        }

        root.SetActiveInHierarchyFlag(false);
        for (var i = 0; i < root.ComponentCount; i++)
        {
            // Sequences belong to the object's time in the hierarchy: they end here, also those
            // of behaviours that were only disabled (a disabled behaviour's sequences run on).
            var c = root.ComponentAt(i);
            if (c is Behaviour b)
            {
                _world.Sequences.StopAll(b);
            }

            DeactivateComponent(c);
        }

        for (var i = 0; i < root.ChildCount; i++)
        {
            DeactivateTree(root.GetChild(i));
        }
    }

    /// <summary>
    /// Safe to call again for an active component: the flags stop a second OnCreated or
    /// OnActivated.
    /// </summary>
    internal void ActivateComponent(Component c)
    {
        if (c.IsDestroyedComponent)
        {
            return;
        }

        if (!c.IsCreated)
        {
            // Set before the callback so that re-entry from OnCreated cannot run it twice. This
            // step comes before the Enabled test, so disabled components are created too.
            c.IsCreated = true;
            Guard(c, nameof(Component.OnCreated), static x => x.OnCreated());
        }

        // Tested after OnCreated because that callback may have disabled the component,
        // deactivated its owner or already caused the activation.
        if (c.IsActivated || !c.Enabled || !c.Owner.ActiveInHierarchy)
        {
            return;
        }

        c.IsActivated = true;
        if (HasUpdate(c.GetType()))
        {
            c.UpdateSlot = _updates.Count;
            _updates.Add(c);
        }

        // A component still in the queue from an earlier activation is not added twice.
        if (!c.FirstFrameDone && !c.FirstFramePending)
        {
            c.FirstFramePending = true;
            _firstFrame.Add(c);
        }

        // Called last, so that if OnActivated disables the component, its update slot already
        // exists and can be released.
        Guard(c, nameof(Component.OnActivated), static x => x.OnActivated());
    }

    internal void DeactivateComponent(Component c)
    {
        if (!c.IsActivated)
        {
            return;
        }

        c.IsActivated = false;
        if (c.UpdateSlot >= 0)
        {
            _updates[c.UpdateSlot] = null;
            c.UpdateSlot = -1;
            _holes++;
        }

        Guard(c, nameof(Component.OnDeactivated), static x => x.OnDeactivated());
    }

    internal void DestroyComponent(Component c)
    {
        if (c.IsDestroyedComponent)
        {
            return;
        }

        // Runs before the destroyed flag is set, so an active component gets OnDeactivated and
        // then OnDestroyed.
        DeactivateComponent(c);
        c.IsDestroyedComponent = true;
        if (c is Behaviour b)
        {
            // Needed here as well, since DeactivateComponent returns early for a component that
            // was not active.
            _world.Sequences.StopAll(b);
            _world.DelayedCalls.CancelAll(b);
        }

        if (c.IsCreated)
        {
            Guard(c, nameof(Component.OnDestroyed), static x => x.OnDestroyed());
        }
    }

    /// <summary>Runs every pending first frame, including those of objects activated meanwhile.</summary>
    internal void RunFirstFrames()
    {
        // Count is read again on each turn, so components queued by these callbacks run in the
        // same pass.
        for (var i = 0; i < _firstFrame.Count; i++)
        {
            var c = _firstFrame[i];
            if (c.IsDestroyedComponent || c.FirstFrameDone)
            {
                continue;
            }

            if (!c.IsActivated)
            {
                // Deactivated before its first frame: it runs when the component is next activated.
                c.FirstFramePending = false;
                continue;
            }

            c.FirstFrameDone = true;
            c.FirstFramePending = false;
            Guard(c, nameof(Component.OnFirstFrame), static x => x.OnFirstFrame());
        }

        _firstFrame.Clear();
    }

    internal void RunUpdates()
    {
        // Components activated during this pass are appended and wait for their first frame.
        var count = _updates.Count;
        // Holes can appear during the pass, but entries never move, because compaction waits until
        // the loop has ended.
        for (var i = 0; i < count; i++)
        {
            var c = _updates[i];
            if (c is null || !c.FirstFrameDone)
            {
                continue;
            }

            try
            {
                c.Update();
            }
            catch (Exception ex)
            {
                ReportException(c, nameof(Component.Update), ex);
            }
        }

        // Compacts only when more than 32 entries are holes and they make up over half the list:
        // 40 holes in 70 entries qualify (80 > 70), 40 in 90 do not.
        if (_holes > 32 && _holes * 2 > _updates.Count)
        {
            Compact();
        }
    }

    /// <summary>
    /// After a scene unload: its destroyed components leave the first-frame queue and the update
    /// list now, not at the next frame, so that loads done back to back do not keep every old
    /// scene's components (and the objects they name) alive.
    /// </summary>
    internal void ForgetDestroyed()
    {
        _firstFrame.RemoveAll(static c => c.IsDestroyedComponent);
        if (_holes > 32 && _holes * 2 > _updates.Count)
        {
            Compact();
        }
    }

    private void Compact()
    {
        var write = 0;
        for (var i = 0; i < _updates.Count; i++)
        {
            if (_updates[i] is { } c)
            {
                c.UpdateSlot = write;
                // write never passes i, so no unread entry is overwritten and order is kept: [A,
                // null, B] becomes A in slot 0 and B in slot 1, and the last entry is cut off.
                _updates[write++] = c;
            }
        }

        _updates.RemoveRange(write, _updates.Count - write);
        _holes = 0;
    }

    internal void Guard(Component c, string callback, Action<Component> action)
    {
        try
        {
            action(c);
        }
        catch (Exception ex)
        {
            ReportException(c, callback, ex);
        }
    }

    internal void Guard(Component c, string callback, MethodInfo method, object?[]? args = null)
    {
        try
        {
            // Invoke wraps an exception thrown by the method, so the inner one is reported; the
            // general catch takes failures of the call itself, such as mismatched arguments.
            method.Invoke(c, args);
        }
        catch (TargetInvocationException tie) when (tie.InnerException is { } inner)
        {
            ReportException(c, callback, inner);
        }
        catch (Exception ex)
        {
            ReportException(c, callback, ex);
        }
    }

    /// <summary>Logs a callback's exception with the object's path; the game goes on.</summary>
    internal void ReportException(Component c, string callback, Exception ex)
    {
        ExceptionCount++;
        var path = c.Owner?.Path ?? "(detached)";
        _world.Log.Error($"Exception in {c.GetType().Name}.{callback} on {path}: {ex.GetType().Name}: {ex.Message}");
        _world.Log.Debug(ex.ToString());
        ExceptionRaised?.Invoke(c, callback, ex);
    }

    /// <summary>Logs an exception of engine-run work that belongs to no component (a timer); the game goes on.</summary>
    internal void ReportException(string where, Exception ex)
    {
        ExceptionCount++;
        _world.Log.Error($"Exception in {where}: {ex.GetType().Name}: {ex.Message}");
        _world.Log.Debug(ex.ToString());
    }

    internal static bool HasUpdate(Type type) => UpdateOverrides.GetOrAdd(type, static t =>
    {
        var m = t.GetMethod(nameof(Component.Update), BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        // An override inherited from an intermediate class counts. A method that merely hides
        // Update does not, as its base definition is not declared on Component.
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    });
}
