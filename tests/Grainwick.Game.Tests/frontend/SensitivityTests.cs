/*
 * Tests the settings bars for sound and music: how they load from the store, how they reach the
 * listener and the music source, and how a bar moves by one step. The first test builds a small
 * scene by hand and lets frames run, because stored values are read and applied during a frame.
 * The other two call the static step methods on a bare Image, with no host, to pin the rounding at
 * both ends.
 */
using Grainwick.Platform.Audio;
using Grainwick.Platform.Core;
using Grainwick.Platform.Testing;
using Grainwick.Platform.Ui;

namespace Grainwick.Game.Tests.Frontend;

public class SensitivityTests
{
    [Fact]
    public void TheBarsStartFromTheStoreAndAreAppliedAndStoredEveryFrame()
    {
        using var host = new HeadlessHost(new HeadlessOptions { Modules = [new GrainwickGame()], Assets = new CodeAssetSource() });
        host.Store.SetFloat(ProgressKeys.Volume, 0.6f);
        host.Store.SetFloat(ProgressKeys.Music, 0.4f);
        var music = new SceneObject("AudioSource");
        var source = music.AddComponent<AudioSource>();
        var click = new SceneObject("ClickSound");
        var clickSource = click.AddComponent<AudioSource>();
        var panel = new SceneObject("Settings");
        var s = panel.AddComponent<Sensitivity>();
        s.soundB = panel.AddComponent<Image>();
        s.musicB = new SceneObject("MusicBar").AddComponent<Image>();
        // The roots join the scene after both bars are assigned, so the component's first frame
        // finds them set.
        host.World.Scenes.AddRoot(music);
        host.World.Scenes.AddRoot(click);
        host.World.Scenes.AddRoot(panel);
        host.Step();
        // Nothing here assigns s.music, so the component must have found the source in the scene
        // itself.
        Assert.Same(source, s.music);
        Assert.Equal(0.6f, s.soundB.FillAmount);
        Assert.Equal(0.6f, AudioListener.Of(host.World).Volume);
        Assert.Equal(0.4f, source.Volume);

        s.DecMusic();
        s.IncSound();
        host.Step();
        // One click sound for DecMusic and one for IncSound make two.
        Assert.Equal(2, clickSource.PlayCount);
        Assert.Equal(0.8f, host.Store.GetFloat(ProgressKeys.Volume), 5);
        Assert.Equal(0.2f, host.Store.GetFloat(ProgressKeys.Music), 5);
        Assert.Equal(0.2f, source.Volume, 5);
        Assert.Equal(0.8f, AudioListener.Of(host.World).Volume, 5);
    }

    [Fact]
    public void FiveStepsUpFromEmptyAreExactlyFullAndFurtherStepsChangeNothing()
    {
        var bar = new Image { FillAmount = 0f };
        for (var i = 0; i < 5; i++)
        {
            Sensitivity.StepUp(bar);
        }

        Assert.Equal(1f, bar.FillAmount);
        Sensitivity.StepUp(bar);
        Assert.Equal(1f, bar.FillAmount);
    }

    [Fact]
    public void FiveStepsDownFromFullLeaveASliverAndTheSixthEmptiesTheBar()
    {
        var bar = new Image { FillAmount = 1f };
        for (var i = 0; i < 5; i++)
        {
            Sensitivity.StepDown(bar);
        }

        // Taking 0.2 off five times in single precision does not land on zero but leaves a tiny
        // remainder, so the sixth step is the one that reaches exactly 0.
        Assert.InRange(bar.FillAmount, 1e-8f, 1e-7f);
        Sensitivity.StepDown(bar);
        Assert.Equal(0f, bar.FillAmount);
        Sensitivity.StepDown(bar);
        Assert.Equal(0f, bar.FillAmount);
    }
}
