using Grainwick.Platform.Core;
using Grainwick.Platform.Timing;
using Grainwick.Platform.Ui;

namespace Grainwick.Game;

/// <summary>
/// A promotion icon: the first icon on activation, then every <see cref="time_to_change"/> seconds
/// of real time one drawn at random; a press opens the link of the icon on show.
/// </summary>
public class IconPromotions : Behaviour
{
    public float time_to_change = 3f;
    public Image? icon_sprite;
    public string[] icons = [];
    public string[] urls = [];
    private string current_url = "";

    /// <summary>The link of the icon on show.</summary>
    public string CurrentUrl => current_url;

    protected override void OnActivated()
    {
        // Turning only the behaviour off leaves its cycle running: one cycle, not two, after it is back.
        StopAllSequences();
        Show(0);
        StartSequence(change_urls());
    }

    public IEnumerator<Wait?> change_urls()
    {
        yield return Wait.RealSeconds(time_to_change);
        if (icons.Length > 0)
        {
            Show(World.Random.Range(0, icons.Length));
        }

        StartSequence(change_urls());
    }

    public void urls_btn_clicked()
    {
        if (current_url.Length == 0)
        {
            World.Log.Warning($"The promotion icon on {Owner.Path} has no link to open.");
            return;
        }

        World.App.OpenUrl(current_url);
    }

    private void Show(int r)
    {
        if (r < 0 || r >= icons.Length)
        {
            World.Log.Warning($"The promotion icon on {Owner.Path} has no icon {r}.");
            return;
        }

        if (icon_sprite is not null)
        {
            icon_sprite.Sprite = icons[r];
        }

        current_url = r < urls.Length ? urls[r] ?? "" : "";
    }
}
