/*
 * Runs the renderers, texture scroller, cameras, particle emitters and audio sources in a headless
 * world and checks what they do as objects are activated, switched off and destroyed. Most tests
 * build a template SceneObject, pass it to Spawn and then assert on the live copy it returns,
 * because changes to the template do not reach a copy already made. The tests move game time on
 * with host.Step and host.StepSeconds, and each disposes the host it got from Spawn. SoundSynth is
 * tested without a world, and RecordingBackend takes the place of audio output to note the calls
 * it gets.
 */
using System.Numerics;
using Grainwick.Platform.Audio;
using Grainwick.Platform.Core;
using Grainwick.Platform.Particles;
using Grainwick.Platform.Rendering;
using Grainwick.Platform.Testing;
using Grainwick.Platform.Tests.Rendering;

namespace Grainwick.Platform.Tests.Window;

public class ComponentTests
{
    /// <summary>
    /// Runs one step before returning, so each test starts from a world that has already had a
    /// frame, and counts of particles or plays include it. The caller owns the returned host and
    /// must dispose it.
    /// </summary>
    private static (HeadlessHost Host, SceneObject Live) Spawn(SceneObject template, bool strict = true)
    {
        var host = TestArt.Host(strict);
        var live = host.World.Instantiate(template);
        host.Step();
        return (host, live);
    }

    /// <summary>
    /// Writing to copy a must change neither its sibling b nor the template's own renderer r, so
    /// all three need separate texture state.
    /// </summary>
    [Fact]
    public void Copies_of_a_renderer_get_their_own_material()
    {
        var template = new SceneObject("Patch");
        var r = template.AddComponent<MeshRenderer>();
        r.Texture = "soil";
        var (host, a) = Spawn(template);
        using (host)
        {
            var b = host.World.Instantiate(template);
            a.GetComponent<MeshRenderer>()!.Texture = "crop";
            Assert.Equal("soil", b.GetComponent<MeshRenderer>()!.Texture);
            Assert.Equal("soil", r.Texture);
        }
    }

    /// <summary>
    /// Five objects share the same two bad names, which tells a report per name (one line each)
    /// from a report per object (five lines).
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_unknown_model_or_texture_is_reported_once_per_name_not_per_object_and_is_an_error_when_strict(bool strict)
    {
        var root = new SceneObject("Root");
        for (var i = 0; i < 5; i++)
        {
            var o = new SceneObject($"Thing{i}");
            var r = o.AddComponent<MeshRenderer>();
            r.Model = "Tractor9";
            r.Texture = "gras";
            o.SetParent(root);
        }

        var (host, _) = Spawn(root, strict);
        using (host)
        {
            if (strict)
            {
                // Each renderer's activation fails on its model; none of them is drawn.
                Assert.Equal(5, host.World.Lifecycle.ExceptionCount);
                Assert.Equal(5, host.LogLines.Count(l => l.StartsWith("Exception in MeshRenderer.OnActivated", StringComparison.Ordinal) && l.Contains("no model named \"Tractor9\"", StringComparison.Ordinal)));
                Assert.Empty(ActiveSets.Of<MeshRenderer>(host.World).Items);
                // The once-per-name checks below hold for a lenient host only, so the strict case
                // ends here.
                return;
            }

            Assert.Equal(0, host.World.Lifecycle.ExceptionCount);
            Assert.Single(host.LogLines, l => l.Contains("no model named \"Tractor9\"", StringComparison.Ordinal));
            Assert.Single(host.LogLines, l => l.Contains("no texture named \"gras\"", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void Active_renderers_are_tracked_as_objects_come_and_go()
    {
        var template = new SceneObject("Thing");
        template.AddComponent<MeshRenderer>();
        var (host, live) = Spawn(template);
        using (host)
        {
            var set = ActiveSets.Of<MeshRenderer>(host.World);
            Assert.Single(set.Items);
            live.SetActive(false);
            Assert.Empty(set.Items);
            live.SetActive(true);
            live.GetComponent<MeshRenderer>()!.Enabled = false;
            Assert.Empty(set.Items);
            // Enabled again first, so that the empty set below is the work of Destroy and not of
            // the earlier switch-off.
            live.GetComponent<MeshRenderer>()!.Enabled = true;
            host.World.Destroy(live);
            Assert.Empty(set.Items);
        }
    }

    [Fact]
    public void Removing_renderers_in_any_order_keeps_exactly_the_active_ones()
    {
        var root = new SceneObject("Root");
        for (var i = 0; i < 50; i++)
        {
            new SceneObject($"R{i}").SetParent(root);
            root.GetChild(i).AddComponent<MeshRenderer>();
        }

        var (host, live) = Spawn(root);
        using (host)
        {
            var set = ActiveSets.Of<MeshRenderer>(host.World);
            var off = new HashSet<int>();
            // The picks cover both ends, their neighbours, and two adjacent items in the middle.
            // Seven go off and 25 comes back, so 50 - 7 + 1 = 44 renderers should remain.
            foreach (var i in new[] { 0, 49, 25, 26, 1, 48, 10 })
            {
                live.GetChild(i).SetActive(false);
                off.Add(i);
            }

            live.GetChild(25).SetActive(true);
            off.Remove(25);
            var expected = Enumerable.Range(0, 50).Where(i => !off.Contains(i)).Select(i => live.GetChild(i).GetComponent<MeshRenderer>()!).ToHashSet();
            // SetEquals ignores duplicates, so the count is compared as well to catch a renderer
            // that is listed twice.
            Assert.Equal(expected.Count, set.Count);
            Assert.True(expected.SetEquals(set.Items));
        }
    }

    [Fact]
    public void Water_texture_scrolls_with_game_time_and_stays_within_one_tile()
    {
        var template = new SceneObject("Water");
        template.AddComponent<MeshRenderer>().Texture = "water";
        // One axis scrolls up and the other down, so Y would leave the 0 to 1 range below zero if
        // the offset were not wrapped.
        template.AddComponent<TextureScroller>().Speed = new Vector2(0.3f, -0.1f);
        var (host, live) = Spawn(template);
        using (host)
        {
            var r = live.GetComponent<MeshRenderer>()!;
            var start = r.TextureOffset;
            host.Step(60);
            var o = r.TextureOffset;
            Assert.NotEqual(start, o);
            Assert.InRange(o.X, 0f, 1f);
            Assert.InRange(o.Y, 0f, 1f);
            // A scale of 0 stops game time while the host keeps stepping, so the offset must stay
            // exactly equal.
            host.World.Time.Scale = 0f;
            host.Step(30);
            Assert.Equal(o, r.TextureOffset);
        }
    }

    [Fact]
    public void The_main_camera_is_the_active_one_with_the_highest_depth()
    {
        var template = new SceneObject("Cams");
        var low = new SceneObject("Low");
        low.AddComponent<Camera>().Depth = 0;
        low.SetParent(template);
        var high = new SceneObject("High");
        high.AddComponent<Camera>().Depth = 5;
        high.SetParent(template);
        var (host, live) = Spawn(template);
        using (host)
        {
            Assert.Equal("High", Camera.Main(host.World)!.Owner.Name);
            // With High switched off the answer must change at once, without a step in between.
            live.FindChild("High")!.SetActive(false);
            Assert.Equal("Low", Camera.Main(host.World)!.Owner.Name);
        }
    }

    [Fact]
    public void An_emitter_emits_at_its_rate_while_active_and_its_particles_end_with_it()
    {
        var template = new SceneObject("Nozzle");
        var e = template.AddComponent<ParticleEmitter>();
        e.Kind = ParticleKind.Mist;
        e.Rate = 30f;
        // Ten seconds outlasts the sixty steps below, so no particle dies before the count is
        // taken.
        e.Lifetime = 10f;
        var (host, live) = Spawn(template);
        using (host)
        {
            var emitter = live.GetComponent<ParticleEmitter>()!;
            host.Step(60);
            // At 30 particles a second the range allows for about one second of game time, with
            // some slack for the step Spawn already ran.
            Assert.InRange(emitter.Count, 28, 31);
            var p = emitter.Particles[0];
            Assert.True(p.Position.Y < live.Transform.Position.Y, "mist falls");

            live.SetActive(false);
            Assert.Equal(0, emitter.Count);
            Assert.DoesNotContain(emitter, ActiveSets.Of<ParticleEmitter>(host.World).Items);
            host.Step(30);
            live.SetActive(true);
            host.Step(1);
            // The thirty steps spent inactive must not build up a backlog: one step at this rate
            // yields one particle at most, while a backlog would show about fifteen.
            Assert.InRange(emitter.Count, 0, 1);
        }
    }

    [Fact]
    public void Particles_die_after_their_life_and_never_exceed_the_cap()
    {
        var e = new SceneObject("Dust").AddComponent<ParticleEmitter>();
        e.Rate = 1000f;
        e.Lifetime = 0.5f;
        e.MaxParticles = 50;
        var (host, live) = Spawn(e.Owner);
        using (host)
        {
            var emitter = live.GetComponent<ParticleEmitter>()!;
            host.Step(10);
            // Ten steps at 1000 a second would give well over 50 particles, and none has reached
            // its half second of life, so the cap alone sets this number.
            Assert.Equal(50, emitter.Count);
            // With no new particles, one second outlasts the lifetime of 0.5 and the count must
            // fall to zero.
            emitter.Rate = 0f;
            host.StepSeconds(1f);
            Assert.Equal(0, emitter.Count);
        }
    }

    [Fact]
    public void Every_sound_is_synthesised_audible_and_the_loops_join_without_a_click()
    {
        foreach (var clip in SoundSynth.ClipNames)
        {
            var s = SoundSynth.Generate(clip)!;
            Assert.Equal((int)Math.Round(SoundSynth.Duration(clip) * SoundSynth.SampleRate), s.Length);
            // The cast to int comes before Abs because Math.Abs on a 16-bit value throws for
            // -32768.
            Assert.True(s.Max(v => Math.Abs((int)v)) > 3000, $"{clip} is too quiet");
        }

        // In a loop the last sample is followed by the first, so a large step between the two
        // would be heard as a click.
        foreach (var loop in new[] { "engine", "music" })
        {
            var s = SoundSynth.Generate(loop)!;
            Assert.True(Math.Abs(s[^1] - s[0]) < 2500, $"{loop} jumps at the loop point: {s[^1]} -> {s[0]}");
        }

        Assert.Null(SoundSynth.Generate("nonsense"));
        // Assert.Equal compares arrays element by element, so this requires synthesis to give the
        // same samples each time.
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
        // The source is still on a template outside any world, so Play must leave the count at
        // zero.
        src.Play();
        Assert.Equal(0, src.PlayCount);

        var (host, live) = Spawn(src.Owner);
        using (host)
        {
            var listener = AudioListener.Of(host.World);
            // NaN fails every ordered comparison and can slip through a plain clamp, so the
            // expected result is pinned to 0.
            listener.Volume = float.NaN;
            Assert.Equal(0f, listener.Volume);
            var recorder = new RecordingBackend();
            listener.Backend = recorder;
            var source = live.GetComponent<AudioSource>()!;
            source.Play();
            Assert.True(source.IsPlaying);
            listener.Sync(host.World);
            // No step has run since the recorder was attached, so the single sync is the direct
            // call above.
            Assert.Equal(1, recorder.Syncs);
            host.StepSeconds(0.2f);
            Assert.False(source.IsPlaying);
            // The clip has already ended by now, yet the backend must still have been told to
            // forget the source once its object is inactive.
            live.SetActive(false);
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
            // The activation during Spawn accounts for this first play; nothing here calls Play.
            // Enabling the component again below makes it two.
            Assert.Equal(1, source.PlayCount);
            host.StepSeconds(20f);
            Assert.True(source.IsPlaying);
            source.Enabled = false;
            Assert.False(source.IsPlaying);
            source.Enabled = true;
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
