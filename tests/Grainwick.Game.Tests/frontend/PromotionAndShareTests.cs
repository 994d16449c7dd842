/*
 * Drives the menu's promotion icon and share button as a player would, then reads the results from
 * the component and from the host's recorders of links, host calls and clipboard texts. Each test
 * opens its own MenuHost and disposes it at the end, so nothing carries over between tests. The
 * rotation tests step time by the component's own time_to_change, which keeps them valid if that
 * interval is changed. Pictures and links live in two parallel arrays, and an index must mean the
 * same promotion in both.
 */
using Grainwick.Platform.Services;
using Grainwick.Platform.Ui;

namespace Grainwick.Game.Tests.Frontend;

public sealed class PromotionAndShareTests
{
    private const string Icon = MenuHost.Menu + "/Promotion";

    [Fact]
    public void TheIconStartsOnItsFirstPictureAndLinkAndAPressOpensIt()
    {
        using var m = new MenuHost(MenuHost.Defaults()).Open();
        var promo = m.Obj(Icon).GetComponent<IconPromotions>()!;
        Assert.Equal(promo.icons[0], m.Obj(Icon).GetComponent<Image>()!.Sprite);
        Assert.Equal(promo.urls[0], promo.CurrentUrl);
        m.Click(Icon);
        Assert.Equal([promo.urls[0]], m.Host.Links.Opened.Select(u => u.AbsoluteUri));
        Assert.All(promo.urls, u => Assert.True(AppServices.TryParseWebUrl(u, out _)));
    }

    [Fact]
    public void TheIconsChangeInRealTimeWhileTheGameIsPaused()
    {
        using var m = new MenuHost(MenuHost.Defaults()).Open();
        var promo = m.Obj(Icon).GetComponent<IconPromotions>()!;
        // At scale 0 game time stands still, so a change seen below must have been driven by real
        // time.
        m.World.Time.Scale = 0f;
        var seen = new HashSet<string>();
        for (var i = 0; i < 12; i++)
        {
            m.Host.StepSeconds(promo.time_to_change);
            seen.Add(promo.CurrentUrl);
            // Equal indexes show that picture and link moved together. A picture from entry 2
            // beside the link of entry 1 would fail here.
            Assert.Equal(Array.IndexOf(promo.urls, promo.CurrentUrl), Array.IndexOf(promo.icons, m.Obj(Icon).GetComponent<Image>()!.Sprite));
        }

        Assert.True(seen.Count > 1);
        Assert.All(promo.icons, icon => Assert.True(File.Exists(Path.Combine(AppContext.BaseDirectory, "assets", "sprites", icon + ".png"))));
    }

    [Fact]
    public void TurningTheIconOffAndOnAgainKeepsOneCycleStartingFromTheFirstIcon()
    {
        using var m = new MenuHost(MenuHost.Defaults()).Open();
        var promo = m.Obj(Icon).GetComponent<IconPromotions>()!;
        // Two and a half intervals stop the cycle between two changes, away from its starting
        // point.
        m.Host.StepSeconds(promo.time_to_change * 2.5f);
        // The number of running sequences is the baseline: a cycle that survived the switch-off
        // would make it one higher after the restart.
        var running = m.World.Sequences.Count;
        promo.Enabled = false;
        m.Host.Step();
        promo.Enabled = true;
        // Read before the next frame, so enabling must itself go back to the first entry.
        Assert.Equal(promo.urls[0], promo.CurrentUrl);
        m.Host.Step();
        Assert.Equal(running, m.World.Sequences.Count);
    }

    [Fact]
    public void OneIconKeepsShowingItselfAndItsLink()
    {
        using var m = new MenuHost(MenuHost.Defaults());
        m.Open();
        var promo = m.Obj(Icon).GetComponent<IconPromotions>()!;
        // The arrays are swapped while the object is inactive, so the cycle that starts on
        // activation already sees the single entry.
        m.Obj(Icon).SetActive(false);
        promo.icons = ["Textures/promo_dairy"];
        promo.urls = ["https://grainwick.example.org/games/dairy"];
        m.Obj(Icon).SetActive(true);
        m.Host.StepSeconds(promo.time_to_change * 3);
        Assert.Equal("Textures/promo_dairy", m.Obj(Icon).GetComponent<Image>()!.Sprite);
        Assert.Equal("https://grainwick.example.org/games/dairy", promo.CurrentUrl);
    }

    [Fact]
    public void SharingMakesTheSendIntentCallByCallAndOnTheDesktopCopiesTheStoreLink()
    {
        using var m = new MenuHost(MenuHost.Defaults()).Open();
        m.Click(MenuHost.Menu + "/Share");
        var store = "https://play.google.com/store/apps/details?id=com.grainwick.farming";
        // The calls are compared in order as well as in content: each Intent constant is read
        // before the call that uses it, and startActivity comes last, once both extras are in
        // place.
        Assert.Equal(
            [
                "android.content.Intent.new()",
                "android.content.Intent.static ACTION_SEND()",
                "android.content.Intent#1.setAction(\"android.intent.action.SEND\")",
                "android.content.Intent#1.setType(\"text/plain\")",
                "android.content.Intent.static EXTRA_SUBJECT()",
                "android.content.Intent#1.putExtra(\"android.intent.extra.SUBJECT\", \"Grainwick\")",
                "android.content.Intent.static EXTRA_TEXT()",
                $"android.content.Intent#1.putExtra(\"android.intent.extra.TEXT\", \"{store}\")",
                "host.currentActivity()",
                "currentActivity.startActivity(android.content.Intent#1)",
            ],
            HostBridge.Of(m.World).Calls.Select(c => c.ToString()));
        Assert.Equal([store], ((RecordingClipboard)Clipboards.Of(m.World)).Texts);
        Assert.True(m.Shown(MenuHost.Menu + "/ShareNote"));
        Assert.Equal(ShareApp.CopiedText, m.Text(MenuHost.Menu + "/ShareNote"));
        m.Host.StepSeconds(3f);
        Assert.False(m.Shown(MenuHost.Menu + "/ShareNote"));
    }
}
