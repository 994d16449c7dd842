using System.Numerics;
using Grainwick.Platform.Animation;
using Grainwick.Platform.Core;
using Grainwick.Platform.Physics;
using Grainwick.Platform.Rendering;

namespace Grainwick.Game;

/// <summary>
/// One patch of a field: invisible and open until the first working machine enters it, then shown
/// in that machine's look and counted once. Its own object carries a trigger box, a renderer that
/// starts disabled and four children with scale tweens that start disabled (the growing plants).
/// </summary>
public class PatchTrigger : Behaviour
{
    public const string PlougherTag = "Plougher";
    public const string SeederTag = "Seeder";
    public const string SprayerTag = "Sprayer";
    public const string HarvesterTag = "Harvester";

    /// <summary>How seeded rows lie: turned a quarter about the vertical axis.</summary>
    public static readonly Vector3 SeededRotation = new(0f, 90f, 0f);

    /// <inheritdoc/>
    protected override void OnTriggerEnter(Collider other)
    {
        var tag = other.Owner.Tag;
        if (tag is not (PlougherTag or SeederTag or SprayerTag or HarvesterTag))
        {
            return;
        }

        Work(tag, count: true);
    }

    /// <summary>
    /// The patch worked by the machine of the given tag: closed, shown in that work's look and,
    /// when <paramref name="count"/>, counted on the field's progress. A closed patch is left alone.
    /// </summary>
    public void Work(string tag, bool count)
    {
        var box = Owner.GetComponent<Collider>();
        if (box is null)
        {
            FieldWork.Missing(this, "the patch's box collider");
            return;
        }

        // A worked patch is closed; a second machine collider arriving in the same physics step is not a second piece of work.
        if (!box.Enabled)
        {
            return;
        }

        box.Enabled = false;
        var renderer = Owner.GetComponent<MeshRenderer>();
        if (renderer is null)
        {
            FieldWork.Missing(this, "the patch's renderer");
            return;
        }

        renderer.Enabled = true;
        switch (tag)
        {
            case SeederTag:
                Transform.Rotation = Transform.FromEuler(SeededRotation);
                if (Manager.instance is not { } manager)
                {
                    FieldWork.Missing(this, "the field's manager");
                    return;
                }

                if (manager.SeederMat is null)
                {
                    FieldWork.Missing(this, "the manager's seeder material");
                    return;
                }

                renderer.Material = manager.SeederMat;
                break;
            case SprayerTag or HarvesterTag:
                if (!StartGrowing())
                {
                    return;
                }

                break;
        }

        if (!count || !Count())
        {
            return;
        }

        if (tag == SprayerTag)
        {
            World.Log.Info(" Spraying the fields : ");
        }
    }

    private bool StartGrowing()
    {
        for (var i = 0; i < 4; i++)
        {
            var tween = FieldWork.Child(Owner, i)?.GetComponent<ScaleTween>();
            if (tween is null)
            {
                FieldWork.Missing(this, $"the scale tween of child {i}");
                return false;
            }

            tween.Enabled = true;
        }

        return true;
    }

    private bool Count()
    {
        if (Manager.instance is not { } manager)
        {
            FieldWork.Missing(this, "the field's manager");
            return false;
        }

        manager.patchesDone += 1f;
        if (manager.pBar is null)
        {
            FieldWork.Missing(this, "the progress bar");
            return false;
        }

        manager.pBar.FillAmount = manager.patchesDone / manager.totalPatches;
        return true;
    }
}
