/*
 * Runs particle emitters in a headless host and checks their counts over time. Each test sets up a
 * template, spawns it, and then works on the emitter found on the live object. Steps are about a
 * sixtieth of a second, so rate times time gives the expected count.
 */
using Grainwick.Platform.Core;
using Grainwick.Platform.Particles;
using Grainwick.Platform.Rendering;
using Grainwick.Platform.Testing;
using Grainwick.Platform.Tests.Rendering;

namespace Grainwick.Platform.Tests.Particles;

public class ParticleEmitterTests
{
    private static (HeadlessHost Host, SceneObject Live) Spawn(SceneObject template) => TestArt.Spawn(template);

    [Fact]
    public void An_emitter_emits_at_its_rate_while_active_and_its_particles_end_with_it()
    {
        var template = new SceneObject("Nozzle");
        var e = template.AddComponent<ParticleEmitter>();
        e.Kind = ParticleKind.Mist;
        e.Rate = 30f;
        e.Lifetime = 10f;
        var (host, live) = Spawn(template);
        using (host)
        {
            var emitter = live.GetComponent<ParticleEmitter>()!;
            host.Step(60);
            // Sixty steps at 30 a second give about 30; the ten-second life means that none has
            // expired.
            Assert.InRange(emitter.Count, 28, 31);
            var p = emitter.Particles[0];
            Assert.True(p.Position.Y < live.Transform.Position.Y, "mist falls");

            live.SetActive(false);
            Assert.Equal(0, emitter.Count);
            Assert.DoesNotContain(emitter, ActiveSets.Of<ParticleEmitter>(host.World).Items);
            host.Step(30);
            live.SetActive(true);
            host.Step(1);
            // The 30 inactive steps would have been worth about 15 particles; none of that backlog
            // may be emitted on return.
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
            // About 167 particles are due after ten steps, and none is old enough to die, so only
            // the cap holds the count at 50.
            Assert.Equal(50, emitter.Count);
            // Without new particles, one second outlasts the half-second life and must empty the
            // emitter.
            emitter.Rate = 0f;
            host.StepSeconds(1f);
            Assert.Equal(0, emitter.Count);
        }
    }
}
