using System.Numerics;
using Grainwick.Platform.Core;
using Grainwick.Platform.Physics;
using Grainwick.Platform.Rendering;

namespace Grainwick.Platform.Particles;

/// <summary>
/// Emits particles from its object's position while the object is active; they fly, fall and
/// fade on their own. Particles live in world space, so a moving vehicle leaves a trail. They
/// are simulated in game time, so a paused game freezes them. Under a rigid body (a tool on a
/// vehicle, a wheel) the rate follows the body's speed: nothing below <see cref="RestSpeed"/>, the
/// full rate from <see cref="FullRateSpeed"/>, in proportion between.
/// </summary>
public class ParticleEmitter : Component
{
    private Particle[] _particles = [];
    private int _count;
    private float _carry;
    private uint _seed = 0x9E3779B9u;

    public ParticleKind Kind { get; set; } = ParticleKind.Dust;

    /// <summary>Particles per second.</summary>
    public float Rate { get; set; } = 40f;

    /// <summary>Seconds a particle lives.</summary>
    public float Lifetime { get; set; } = 1.2f;

    /// <summary>Starting speed in metres per second, along the object's direction (down for mist, up and back for dust).</summary>
    public float Speed { get; set; } = 1.5f;

    /// <summary>Random spread of the starting velocity, metres per second.</summary>
    public float Spread { get; set; } = 0.6f;

    /// <summary>Particle size in metres.</summary>
    public float ParticleSize { get; set; } = 0.12f;

    /// <summary>Upward pull in metres per second squared (negative falls).</summary>
    public float Lift { get; set; }

    /// <summary>Colour; the default comes from the kind.</summary>
    public Color? Color { get; set; }

    /// <summary>Whether, under a rigid body, the rate follows the body's speed (no dust from a parked vehicle).</summary>
    public bool FollowsBodySpeed { get; set; } = true;

    /// <summary>Metres per second below which an emitter under a body emits nothing.</summary>
    public float RestSpeed { get; set; } = 0.3f;

    /// <summary>Metres per second from which an emitter under a body emits at its full rate.</summary>
    public float FullRateSpeed { get; set; } = 3f;

    /// <summary>The share of <see cref="Rate"/> emitted in the last step, 0 to 1.</summary>
    public float RateFactor { get; private set; } = 1f;

    /// <summary>Cap on live particles.</summary>
    public int MaxParticles { get; set; } = 256;

    public int Count => _count;

    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    public Color EffectiveColor => Color ?? Kind switch
    {
        ParticleKind.Mist => new Color(220, 236, 255, 150),
        ParticleKind.Chaff => new Color(226, 196, 106, 230),
        _ => new Color(150, 118, 78, 170),
    };

    protected internal override void OnActivated()
    {
        _count = 0;
        _carry = 0f;
        ActiveSets.Of<ParticleEmitter>(World).Add(this);
    }

    protected internal override void OnDeactivated()
    {
        _count = 0;
        ActiveSets.Of<ParticleEmitter>(World).Remove(this);
    }

    protected internal override void Update() => Simulate(World.Time.DeltaTime);

    /// <summary>Ages, moves and emits for a step of game time.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f)
        {
            return;
        }

        if (_particles.Length < MaxParticles)
        {
            Array.Resize(ref _particles, Math.Max(MaxParticles, 1));
        }

        var gravity = new Vector3(0, Lift + (Kind == ParticleKind.Mist ? -2.5f : Kind == ParticleKind.Chaff ? -1.5f : 0.2f), 0);
        for (var i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                _particles[i] = _particles[--_count];
                i--;
                continue;
            }

            p.Velocity += gravity * dt;
            p.Velocity *= MathF.Max(0f, 1f - (1.2f * dt));
            p.Position += p.Velocity * dt;
        }

        RateFactor = SpeedFactor();
        _carry += MathF.Max(0f, Rate) * RateFactor * dt;
        var origin = Transform.Position;
        var dir = Kind switch
        {
            ParticleKind.Mist => -Vector3.UnitY,
            ParticleKind.Dust => Vector3.Normalize((-Transform.Forward) + Vector3.UnitY),
            _ => Vector3.Normalize(Transform.Forward + (0.6f * Vector3.UnitY)),
        };
        while (_carry >= 1f && _count < MaxParticles)
        {
            _carry -= 1f;
            var jitter = new Vector3(Next() - 0.5f, Next() - 0.5f, Next() - 0.5f) * 2f * Spread;
            _particles[_count++] = new Particle
            {
                Position = origin + (jitter * 0.1f),
                Velocity = (dir * Speed) + jitter,
                Age = 0f,
                Life = Lifetime * (0.7f + (0.6f * Next())),
                Size = ParticleSize * (0.6f + (0.8f * Next())),
            };
        }

        if (_count >= MaxParticles)
        {
            _carry = 0f;
        }
    }

    private float SpeedFactor()
    {
        if (!FollowsBodySpeed || Owner.GetComponentInParent<RigidBody>() is not { IsActiveAndEnabled: true } body)
        {
            return 1f;
        }

        var speed = body.Velocity.Length();
        if (!(speed >= RestSpeed))
        {
            // At rest (or a speed that is not a number): nothing, and no part-particle carried over.
            _carry = 0f;
            return 0f;
        }

        return FullRateSpeed > 0f ? MathF.Min(1f, speed / FullRateSpeed) : 1f;
    }

    private float Next()
    {
        // xorshift: cheap, and the same every run.
        _seed ^= _seed << 13;
        _seed ^= _seed >> 17;
        _seed ^= _seed << 5;
        return (_seed & 0xFFFFFF) / (float)0x1000000;
    }

    protected override void AfterClone()
    {
        _particles = [];
        _count = 0;
        _carry = 0f;
    }
}
