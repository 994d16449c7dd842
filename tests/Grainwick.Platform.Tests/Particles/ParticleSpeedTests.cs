/*
 * Checks how a vehicle's speed scales the emission of dust attached to it. Each test steps a body
 * at a given velocity in its own physics world, then reads the live particle count. Lifetimes
 * decide what the count means: long ones make it a total of everything emitted, short ones let it
 * fall back to zero.
 */
using System.Numerics;
using Grainwick.Platform.Core;
using Grainwick.Platform.Particles;
using Grainwick.Platform.Physics;
using Grainwick.Platform.Tests.Physics;

namespace Grainwick.Platform.Tests.Particles;

public sealed class ParticleSpeedTests : IDisposable
{
    private readonly PhysicsWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// At 1.5 about half the rate is expected (20 of 40), and 3 already gives the full rate, so 8
    /// adds nothing. A crawl of 0.2 counts as rest.
    /// </summary>
    [Theory]
    [InlineData(0f, true, 0, 0)]
    [InlineData(0.2f, true, 0, 0)]
    [InlineData(1.5f, true, 18, 21)]
    [InlineData(3f, true, 38, 41)]
    [InlineData(8f, true, 38, 41)]
    [InlineData(0f, false, 38, 41)]
    public void Dust_under_a_vehicle_follows_its_speed_and_none_pours_at_rest(float speed, bool followsSpeed, int least, int most)
    {
        // 40 a second at full rate, for one second; the particles outlive the run.
        var tractor = PhysicsWorld.Body("Tractor", Vector3.Zero, new Vector3(2f, 2f, 3f));
        // The emitter sits on a child to which no body is added, so the speed has to come from the
        // parent's body.
        var plough = new SceneObject("Plough");
        plough.Transform.LocalPosition = new Vector3(0f, 0f, -3f);
        plough.SetParent(tractor);
        var dust = plough.AddComponent<ParticleEmitter>();
        dust.Rate = 40f;
        dust.Lifetime = 10f;
        dust.FollowsBodySpeed = followsSpeed;
        _w.Add(tractor);
        var rb = tractor.GetComponent<RigidBody>()!;

        _w.Step(60, rb, new Vector3(0f, 0f, speed));

        Assert.InRange(dust.Count, least, most);
    }

    [Fact]
    public void Dust_stops_when_the_vehicle_parks_and_starts_again_when_it_drives_off()
    {
        var tractor = PhysicsWorld.Body("Tractor", Vector3.Zero, new Vector3(2f, 2f, 3f));
        var dust = tractor.AddComponent<ParticleEmitter>();
        dust.Rate = 40f;
        dust.Lifetime = 0.5f;
        _w.Add(tractor);
        var rb = tractor.GetComponent<RigidBody>()!;

        _w.Step(30, rb, new Vector3(4f, 0f, 0f));
        Assert.True(dust.Count > 10, $"a driving tractor throws dust, it has {dust.Count}");

        // Braked to a stop and parked: what was thrown settles, nothing new comes.
        rb.Velocity = Vector3.Zero;
        // No velocity is passed here, and one second is twice the particle life.
        _w.Step(60);
        Assert.Equal(0, dust.Count);
        Assert.Equal(0f, dust.RateFactor);

        // Driving the opposite way must count as well, so the sign of the velocity cannot matter.
        _w.Step(30, rb, new Vector3(-4f, 0f, 0f));
        Assert.True(dust.Count > 10, $"driving off throws dust again, it has {dust.Count}");
    }
}
