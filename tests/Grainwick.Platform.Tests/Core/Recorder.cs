/*
 * Gives the lifecycle tests a behaviour that logs its callbacks and two helpers for building
 * object trees. Obj makes the tree and Rec attaches a Recorder with its journal; the platform then
 * calls the overrides, which write an entry and run the optional hook.
 */
using Grainwick.Platform.Core;

namespace Grainwick.Platform.Tests.Core;

/// <summary>One list of callbacks shared by many recorders (and by their copies).</summary>
public sealed class Journal : List<string>
{
}

/// <summary>Writes every callback it gets into a shared journal as "object:callback".</summary>
public class Recorder : Behaviour
{
    public Journal Journal { get; set; } = [];

    public string Label { get; set; } = "";

    public Action<Recorder>? Created { get; set; }

    public Action<Recorder>? Activated { get; set; }

    public Action<Recorder>? FirstFrame { get; set; }

    public Action<Recorder>? EveryFrame { get; set; }

    /// <summary>
    /// Read at the time of each entry, so without a label the recorder must already have an owner.
    /// </summary>
    private string Who => Label.Length > 0 ? Label : Owner.Name;

    protected internal override void OnCreated()
    {
        // The entry is written before the hook runs, so it stays in the journal if the hook
        // throws, and entries caused by the hook follow it.
        Journal.Add($"{Who}:created");
        Created?.Invoke(this);
    }

    protected internal override void OnActivated()
    {
        Journal.Add($"{Who}:activated");
        Activated?.Invoke(this);
    }

    protected internal override void OnFirstFrame()
    {
        Journal.Add($"{Who}:first");
        FirstFrame?.Invoke(this);
    }

    protected internal override void Update()
    {
        Journal.Add($"{Who}:update");
        EveryFrame?.Invoke(this);
    }

    protected internal override void OnDeactivated() => Journal.Add($"{Who}:deactivated");

    protected internal override void OnDestroyed() => Journal.Add($"{Who}:destroyed");
}

/// <summary>Small builders for trees of objects in tests.</summary>
internal static class Tree
{
    public static SceneObject Obj(string name, bool active = true, params SceneObject[] children)
    {
        var o = new SceneObject(name);
        if (!active)
        {
            o.SetActive(false);
        }

        // Children are attached in argument order, which the expected sequences rely on.
        foreach (var c in children)
        {
            c.SetParent(o);
        }

        return o;
    }

    public static Recorder Rec(this SceneObject o, Journal journal, string label = "")
    {
        // Journal and label are set before attaching, so no callback can miss them.
        var r = new Recorder { Journal = journal, Label = label };
        o.AddComponent(r);
        return r;
    }
}
