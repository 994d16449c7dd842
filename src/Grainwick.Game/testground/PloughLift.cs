using Grainwick.Platform.Animation;
using Grainwick.Platform.Core;
using Grainwick.Platform.Physics;

namespace Grainwick.Game.TestGround;

/// <summary>
/// Test ground only: raises and lowers the plough through its <see cref="Animator"/> bool and
/// tells the patches under it when it goes down. Its trigger collider, tagged
/// <see cref="GroundPatch.PloughTag"/>, sits under the tractor's body. The raise and lower buttons
/// call <see cref="Raise"/> and <see cref="Lower"/>; only the one that makes sense is shown.
/// </summary>
public class PloughLift : Behaviour
{
    // Room for the patches a plough spans at once, so that crossing the field grows nothing in play.
    private readonly HashSet<GroundPatch> _touching = new(16);

    /// <summary>The animator whose bool moves the plough; the one on this object when null.</summary>
    public Animator? Animator { get; set; }

    public string Parameter { get; set; } = "Lowered";

    /// <summary>Shown while the plough is up.</summary>
    public SceneObject? LowerButton { get; set; }

    /// <summary>Shown while the plough is down.</summary>
    public SceneObject? RaiseButton { get; set; }

    public bool IsLowered { get; private set; }

    /// <summary>Patches whose trigger the plough touches now.</summary>
    public int TouchingCount => _touching.Count;

    /// <inheritdoc/>
    protected override void OnActivated()
    {
        Animator ??= Owner.GetComponent<Animator>();
        IsLowered = Animator?.GetBool(Parameter) ?? IsLowered;
        ShowButtons();
    }

    /// <summary>Puts the plough down; the patches under it are worked at once.</summary>
    public void Lower() => Set(true);

    public void Raise() => Set(false);

    private void Set(bool lowered)
    {
        IsLowered = lowered;
        if (Animator is null)
        {
            World.Log.Warning($"PloughLift on {Owner.Path} has no Animator; the plough does not move.");
        }
        else
        {
            Animator.SetBool(Parameter, lowered);
        }

        ShowButtons();
        if (lowered)
        {
            foreach (var patch in _touching.ToArray())
            {
                patch.Work();
            }
        }
    }

    private void ShowButtons()
    {
        LowerButton?.SetActive(!IsLowered);
        RaiseButton?.SetActive(IsLowered);
    }

    /// <inheritdoc/>
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Owner.GetComponent<GroundPatch>() is { } patch)
        {
            _touching.Add(patch);
        }
    }

    /// <inheritdoc/>
    protected override void OnTriggerExit(Collider other)
    {
        if (other.Owner.GetComponent<GroundPatch>() is { } patch)
        {
            _touching.Remove(patch);
        }
    }

    /// <inheritdoc/>
    protected override void OnDeactivated() => _touching.Clear();
}
