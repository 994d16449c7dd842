/*
 * Tests the synthesised sound clips and the playing state of AudioSource and AudioListener,
 * without a sound device. Sources are set up on a template object and then spawned into a headless
 * world, where simulated time decides when a clip ends. A recording backend stands where real
 * output would be and shows what the listener and the sources tell it.
 */
using Grainwick.Platform.Audio;
using Grainwick.Platform.Core;
using Grainwick.Platform.Testing;
using Grainwick.Platform.Tests.Rendering;

namespace Grainwick.Platform.Tests.Audio;

public class AudioTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose it, which the tests do with a using block
    /// around their live part.
    /// </summary>
    private static (HeadlessHost Host, SceneObject Live) Spawn(SceneObject template) => TestArt.Spawn(template);

    [Fact]
    public void Every_sound_is_synthesised_audible_and_the_loops_join_without_a_click()
    {
        foreach (var clip in SoundSynth.ClipNames)
        {
            var s = SoundSynth.Generate(clip)!;
            Assert.Equal((int)Math.Round(SoundSynth.Duration(clip) * SoundSynth.SampleRate), s.Length);
            Assert.True(s.Max(v => Math.Abs((int)v)) > 3000, $"{clip} is too quiet");
        }

        foreach (var loop in new[] { "engine", "music" })
        {
            var s = SoundSynth.Generate(loop)!;
            // When a loop wraps, the first sample follows the last, so a large step between those
            // two would be heard as a click.
            Assert.True(Math.Abs(s[^1] - s[0]) < 2500, $"{loop} jumps at the loop point: {s[^1]} -> {s[0]}");
        }

        Assert.Null(SoundSynth.Generate("nonsense"));
        // Compares the samples of two separate calls, so synthesis has to be deterministic;
        // unseeded noise would break this.
        Assert.Equal(SoundSynth.Generate("click"), SoundSynth.Generate("click"));
    }

    [Fact]
    public void Sources_and_listener_clamp_volumes_and_an_inactive_source_does_not_play()
    {
        var src = new SceneObject("ClickSound").AddComponent<AudioSource>();
        src.Clip = "click";
        src.Volume = 3f;
        Assert.Equal(1f, src.Volume);
        src.Volume = -1f;
        Assert.Equal(0f, src.Volume);
        src.Pitch = 9f;
        Assert.Equal(2f, src.Pitch);
        // The object is not in a world yet, so Play must be ignored and leave the count at zero.
        src.Play();
        Assert.Equal(0, src.PlayCount);

        var (host, live) = Spawn(src.Owner);
        using (host)
        {
            var listener = AudioListener.Of(host.World);
            // An ordinary clamp lets NaN through, since every comparison with it is false, so NaN
            // needs its own handling to end up as silence.
            listener.Volume = float.NaN;
            Assert.Equal(0f, listener.Volume);
            var recorder = new RecordingBackend();
            listener.Backend = recorder;
            var source = live.GetComponent<AudioSource>()!;
            source.Play();
            Assert.True(source.IsPlaying);
            listener.Sync(host.World);
            // Exactly one: neither setting the backend nor Play may sync by itself.
            Assert.Equal(1, recorder.Syncs);
            // Longer than the click lasts, so the source has to stop on its own.
            host.StepSeconds(0.2f);
            Assert.False(source.IsPlaying);
            live.SetActive(false);
            // The backend must be told to let go of a deactivated source even though its clip had
            // already ended.
            Assert.Contains(source, recorder.Forgotten);
        }
    }

    [Fact]
    public void A_source_that_plays_on_enable_starts_with_each_activation_and_a_loop_keeps_going()
    {
        var src = new SceneObject("AudioSource").AddComponent<AudioSource>();
        src.Clip = "music";
        src.Loop = true;
        src.PlayOnEnable = true;
        var (host, live) = Spawn(src.Owner);
        using (host)
        {
            var source = live.GetComponent<AudioSource>()!;
            Assert.Equal(1, source.PlayCount);
            host.StepSeconds(20f);
            Assert.True(source.IsPlaying);
            source.Enabled = false;
            Assert.False(source.IsPlaying);
            source.Enabled = true;
            // Two starts in total: the spawn and the re-enable. Twenty seconds of looping added
            // none to the count.
            Assert.Equal(2, source.PlayCount);
        }
    }

    private sealed class RecordingBackend : IAudioBackend
    {
        public int Syncs { get; private set; }

        public List<AudioSource> Forgotten { get; } = [];

        public void Sync(AudioListener listener, IReadOnlyList<AudioSource> sources) => Syncs++;

        public void Forget(AudioSource source) => Forgotten.Add(source);
    }
}
