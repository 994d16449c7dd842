/*
 * Tests the splash scene's two routes to the menu: a first start, which holds at the privacy
 * notice until it is closed, and a later start, which goes straight to loading. The stored privacy
 * flag picks the route, so a test sets it before loading the scene. Host and store are made anew
 * for each test, and time moves when a test steps it.
 */
using Grainwick.Platform.Animation;
using Grainwick.Platform.Audio;
using Grainwick.Platform.Storage;
using Grainwick.Platform.Testing;

namespace Grainwick.Game.Tests.Frontend;

public sealed class SplashTests : IDisposable
{
    private readonly MemoryStore _store = new();
    private readonly HeadlessHost _host;

    public SplashTests() => _host = new HeadlessHost(new HeadlessOptions { Modules = [new GrainwickGame()], Store = _store });

    public void Dispose() => _host.Dispose();

    private string Scene => _host.World.Scenes.ActiveScene.Name;

    private Animator Notice => _host.Get("/Canvas/Privacy").GetComponent<Animator>()!;

    [Fact]
    public void TheFirstStartShowsTheNoticeAndWaitsForCloseThenLoadsTheMenuAfterTime()
    {
        _host.LoadScene("Splash");
        // The flag is stored as soon as the scene loads, before the notice is closed.
        Assert.Equal(1, _store.GetInt(ProgressKeys.PrivacyPolicy));
        _host.StepSeconds(0.25f);
        Assert.True(Notice.GetBool("enablePanel"));
        _host.StepSeconds(30f);
        Assert.Equal("Splash", Scene);

        _host.StepSeconds(0.5f);
        _host.Click("/Canvas/Privacy/Close");
        Assert.True(Notice.GetBool("disablePanel"));
        Assert.True(_host.Get("/Canvas/Loading").ActiveSelf);
        Assert.Equal(1, _host.Get("/ClickSound").GetComponent<AudioSource>()!.PlayCount);
        // 1.9 seconds is still the splash and 2.05 is the menu, which brackets the delay from both
        // sides.
        _host.StepSeconds(1.9f);
        Assert.Equal("Splash", Scene);
        _host.StepSeconds(0.15f);
        Assert.Equal("Menu", Scene);
    }

    [Fact]
    public void ALaterStartSkipsTheNoticeAndLoadsTheMenuAfterTime()
    {
        _store.SetInt(ProgressKeys.PrivacyPolicy, 1);
        _host.LoadScene("Splash");
        _host.Step();
        // The pattern accepts a notice that is missing as well as one that is inactive.
        Assert.False(_host.World.Find("/Canvas/Privacy") is { ActiveInHierarchy: true });
        Assert.True(_host.Get("/Canvas/Loading").ActiveSelf);
        _host.StepSeconds(1.9f);
        Assert.Equal("Splash", Scene);
        _host.StepSeconds(0.15f);
        Assert.Equal("Menu", Scene);
    }

    [Fact]
    public void ASecondCloseWhileTheNoticeSlidesOutLoadsTheMenuOnce()
    {
        _host.LoadScene("Splash");
        _host.StepSeconds(1f);
        var splash = _host.Get("/Splash").GetComponent<Splash>()!;
        splash.Close();
        // The second close falls inside the first one's wait, when a second load could still be
        // queued.
        _host.StepSeconds(1.5f);
        splash.Close();
        var loads = 0;
        _host.World.Scenes.SceneLoaded += _ => loads++;
        _host.StepSeconds(4f);
        Assert.Equal(1, loads);
        Assert.Equal("Menu", Scene);
    }
}
