using Grainwick.Platform.Core;
using Grainwick.Platform.Ui;

namespace Grainwick.Game.TestGround;

/// <summary>
/// Test ground only: counts the ploughed patches under its object and shows the share in an
/// image's fill and, when given, a text ("Ploughed 12%").
/// </summary>
public class FieldProgress : Behaviour
{
    private int _total = -1;

    public Image? Bar { get; set; }

    public Text? Label { get; set; }

    public int Worked { get; private set; }

    /// <summary>Patches of the field (counted on first use, inactive ones too).</summary>
    public int Total
    {
        get
        {
            if (_total < 0)
            {
                Recount();
            }

            return _total;
        }
    }

    /// <summary>Share ploughed, 0..1.</summary>
    public float Progress => Total == 0 ? 0f : (float)Worked / Total;

    /// <inheritdoc/>
    protected override void OnActivated()
    {
        Recount();
        Show();
    }

    /// <summary>Called by a patch the first time it is ploughed.</summary>
    public void PatchWorked()
    {
        if (_total < 0)
        {
            Recount();
        }
        else
        {
            Worked = Math.Min(_total, Worked + 1);
        }

        Show();
    }

    private void Recount()
    {
        var patches = Owner.GetComponentsInChildren<GroundPatch>(includeInactive: true);
        _total = patches.Count;
        Worked = patches.Count(p => p.Ploughed);
    }

    private void Show()
    {
        if (Bar is { } bar)
        {
            bar.FillAmount = Progress;
        }

        if (Label is { } label)
        {
            label.Value = $"Ploughed {MathF.Floor(Progress * 100f):0}%";
        }
    }
}
