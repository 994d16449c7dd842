/*
 * Builds small physics scenes in a headless host and records the contact callbacks they produce. A
 * test makes objects with Box or Body, puts them in the world with Add, advances time with Step,
 * and reads what happened through EventsOf. The two classes meet in Box, which attaches a
 * ContactRecorder to the object it makes, so the log belongs to that object and keeps callback
 * order.
 */
using System.Numerics;
using Grainwick.Platform.Core;
using Grainwick.Platform.Physics;
using Grainwick.Platform.Testing;

namespace Grainwick.Platform.Tests.Physics;

/// <summary>Writes every contact callback it gets as "Kind:OtherName".</summary>
public sealed class ContactRecorder : Behaviour
{
    public List<string> Events { get; } = [];

    /// <summary>Runs inside the next trigger enter (to change the world from a callback).</summary>
    public Action<Collider>? OnEnterAction { get; set; }

    /// <summary>
    /// The colon is part of the prefix so that a kind must match whole: "Trigger" does not count
    /// "TriggerEnter:Gate".
    /// </summary>
    public int Count(string kind) => Events.Count(e => e.StartsWith(kind + ":", StringComparison.Ordinal));

    protected internal override void OnTriggerEnter(Collider other)
    {
        // The event is logged before the action runs, so events the action causes come later in
        // the list. The action is not cleared here, so a later enter runs it again.
        Events.Add($"TriggerEnter:{other.Owner.Name}");
        OnEnterAction?.Invoke(other);
    }

    protected internal override void OnTriggerExit(Collider other) => Events.Add($"TriggerExit:{other.Owner.Name}");

    protected internal override void OnCollisionEnter(Collision collision) => Events.Add($"CollisionEnter:{collision.OtherObject.Name}");

    protected internal override void OnCollisionStay(Collision collision) => Events.Add($"CollisionStay:{collision.OtherObject.Name}");

    protected internal override void OnCollisionExit(Collision collision) => Events.Add($"CollisionExit:{collision.OtherObject.Name}");
}

/// <summary>A headless world with helpers to put boxes and bodies in it.</summary>
public sealed class PhysicsWorld : IDisposable
{
    public PhysicsWorld() => Host = new HeadlessHost();

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public PhysicsSystem Physics => PhysicsSystem.For(World);

    public static SceneObject Box(string name, Vector3 position, Vector3 size, bool trigger = false, string? tag = null)
    {
        var o = new SceneObject(name) { Tag = tag ?? SceneObject.Untagged };
        o.Transform.LocalPosition = position;
        var c = o.AddComponent<Collider>();
        c.Size = size;
        c.IsTrigger = trigger;
        o.AddComponent<ContactRecorder>();
        return o;
    }

    public static SceneObject Body(string name, Vector3 position, Vector3 size, bool trigger = false, string? tag = null)
    {
        var o = Box(name, position, size, trigger, tag);
        o.AddComponent<RigidBody>();
        return o;
    }

    public SceneObject Add(SceneObject root) => World.Scenes.AddRoot(root);

    /// <summary>Steps frames; the body's velocity is held at <paramref name="velocity"/> before each frame when given.</summary>
    public void Step(int frames, RigidBody? drive = null, Vector3? velocity = null)
    {
        for (var i = 0; i < frames; i++)
        {
            // The velocity is set again before each frame, as a step may change it. If either
            // argument is null, the body's velocity is left alone.
            if (drive is not null && velocity is { } v)
            {
                drive.Velocity = v;
            }

            Host.Step();
        }
    }

    /// <summary>
    /// Returns the live list, not a copy. An object without a recorder fails here with a
    /// NullReferenceException.
    /// </summary>
    public static List<string> EventsOf(SceneObject o) => o.GetComponent<ContactRecorder>()!.Events;

    public void Dispose() => Host.Dispose();
}
