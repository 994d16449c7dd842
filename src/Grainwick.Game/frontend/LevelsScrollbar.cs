using Grainwick.Platform.Core;
using Grainwick.Platform.Ui;

namespace Grainwick.Game;

/// <summary>Holds the level list at its start for the first 0.1 s after it first opens, so its own layout cannot move it.</summary>
public class LevelsScrollbar : Behaviour
{
    private bool flag;
    public Scrollbar? sb;

    protected override void OnActivated()
    {
        if (sb is not null)
        {
            sb.Value = 0f;
        }

        CallLater(nameof(abc), 0.1f);
    }

    public void abc() => flag = true;

    protected override void Update()
    {
        if (!flag && sb is not null)
        {
            sb.Value = 0f;
        }
    }
}
