using System.Numerics;

namespace Curbside.Engine;

/// <summary>
/// Rain, snow, smoke, sparks and crash debris. Particles are simulated here, in world space, every frame with
/// scaled time (so a paused game freezes them); the host only draws <see cref="Live"/>.
/// </summary>
public sealed class ParticleEmitter : Component, ITick
{
    ParticleKind _kind = ParticleKind.Smoke;
    Particle[] _particles = new Particle[256];
    int _count;
    float _spawnDebt;
    uint _rng = 0x9E3779B9u;

    public ParticleKind Kind { get => _kind; set { _kind = value; ApplyKindDefaults(); } }
    /// <summary>Particles per second while <see cref="Emitting"/>.</summary>
    public float Rate { get; set; } = 10f;
    /// <summary>Particles born per unit of <see cref="Rate"/>: lets a weather effect keep a small nominal rate
    /// (100 for full rain) while drawing a dense curtain.</summary>
    public float RateScale { get; set; } = 1f;
    public bool Emitting { get; set; } = true;
    public Vector4 Color { get; set; } = Colors.White;
    /// <summary>Particle size in metres at birth.</summary>
    public float Size { get; set; } = 0.3f;
    /// <summary>Size multiplier reached at the end of life (smoke grows).</summary>
    public float EndSize { get; set; } = 1f;
    /// <summary>Size of the box around the entity where particles are born.</summary>
    public Vector3 Area { get; set; }
    /// <summary>Start velocity along the entity's axes (m/s) and a random spread added to it.</summary>
    public Vector3 StartVelocity { get; set; }
    public float Spread { get; set; } = 0.5f;
    public float Lifetime { get; set; } = 2f;
    /// <summary>Acceleration in world space (m/s²).</summary>
    public Vector3 Gravity { get; set; }
    /// <summary>Fraction of velocity lost per second (air drag).</summary>
    public float Drag { get; set; }
    public int MaxParticles { get; set; } = 2000;
    /// <summary>Fades out with age (alpha to 0 at the end).</summary>
    public bool FadeOut { get; set; } = true;
    /// <summary>Drawn as stretched streaks along velocity (rain, sparks).</summary>
    public bool Stretch { get; set; }
    public bool Additive { get; set; }

    public ReadOnlySpan<Particle> Live => new(_particles, 0, _count);
    public int LiveCount => _count;

    public ParticleEmitter() { ApplyKindDefaults(); }

    protected internal override void Enabled()
    {
        Owner?.Render.Particles.Add(this);
        _rng ^= (uint)GetHashCode() | 1u;
    }

    protected internal override void Disabled()
    {
        Owner?.Render.Particles.Remove(this);
        _count = 0;
        _spawnDebt = 0;
    }

    protected internal override void Cloned(Component original)
    {
        _particles = new Particle[Math.Max(16, _particles.Length)];
        _count = 0;
    }

    public void Tick() => Simulate(Time.Delta);

    /// <summary>Adds n particles at once (crash debris, sparks on a hit).</summary>
    public void Burst(int n)
    {
        for (int i = 0; i < n; i++) Spawn();
    }

    public void Clear() { _count = 0; _spawnDebt = 0; }

    /// <summary>Advances the simulation (also called by tests with their own step).</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0) return;
        if (Emitting && Rate > 0)
        {
            _spawnDebt += Rate * RateScale * dt;
            int n = (int)_spawnDebt;
            _spawnDebt -= n;
            for (int i = 0; i < n; i++) Spawn();
        }
        var g = Gravity;
        float keep = Drag > 0 ? MathF.Max(0, 1 - Drag * dt) : 1f;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                _particles[i] = _particles[--_count];
                i--;
                continue;
            }
            p.Velocity = (p.Velocity + g * dt) * keep;
            p.Position += p.Velocity * dt;
            p.Spin += dt;
        }
    }

    /// <summary>Colour of a particle now (faded with age when <see cref="FadeOut"/>).</summary>
    public Vector4 ColorOf(in Particle p)
    {
        var c = Color;
        if (FadeOut) c.W *= 1f - p.T;
        return c;
    }

    public float SizeOf(in Particle p) => p.Size * (1 + (EndSize - 1) * p.T);

    void Spawn()
    {
        if (_count >= MaxParticles) return;
        if (_count == _particles.Length) Array.Resize(ref _particles, Math.Min(MaxParticles, _particles.Length * 2));
        var t = Transform;
        var a = Area * 0.5f;
        var local = new Vector3(Rnd() * a.X, Rnd() * a.Y, Rnd() * a.Z);
        var v = StartVelocity + new Vector3(Rnd(), Rnd(), Rnd()) * Spread;
        _particles[_count++] = new Particle
        {
            Position = t.ToWorldPoint(local),
            Velocity = t.ToWorldDirection(v),
            Age = 0,
            Life = Lifetime * (0.75f + 0.25f * (Rnd() + 1)),
            Size = Size * (0.8f + 0.2f * (Rnd() + 1)),
        };
    }

    // xorshift, own per emitter: effects must not disturb the game's seeded random sequence.
    float Rnd()
    {
        _rng ^= _rng << 13; _rng ^= _rng >> 17; _rng ^= _rng << 5;
        return (_rng & 0xFFFFFF) / (float)0x800000 - 1f;
    }

    void ApplyKindDefaults()
    {
        switch (_kind)
        {
            case ParticleKind.Rain:
                Color = new Vector4(0.7f, 0.75f, 0.85f, 0.6f); Size = 0.03f; EndSize = 1; StartVelocity = new Vector3(0, -12, 0);
                Spread = 0.5f; Lifetime = 1.2f; Gravity = Vector3.Zero; Drag = 0; Area = new Vector3(30, 0.5f, 30); Stretch = true; FadeOut = false;
                break;
            case ParticleKind.Snow:
                Color = new Vector4(1, 1, 1, 0.9f); Size = 0.08f; EndSize = 1; StartVelocity = new Vector3(0, -1.5f, 0);
                Spread = 0.6f; Lifetime = 6f; Gravity = Vector3.Zero; Drag = 0; Area = new Vector3(30, 0.5f, 30); Stretch = false; FadeOut = false;
                break;
            case ParticleKind.Smoke:
                Color = new Vector4(0.35f, 0.35f, 0.35f, 0.5f); Size = 0.3f; EndSize = 3; StartVelocity = new Vector3(0, 0.8f, 0);
                Spread = 0.3f; Lifetime = 2f; Gravity = new Vector3(0, 0.3f, 0); Drag = 0.5f; Area = Vector3.Zero; Stretch = false; FadeOut = true;
                break;
            case ParticleKind.Sparks:
                Color = new Vector4(1, 0.75f, 0.3f, 1); Size = 0.04f; EndSize = 0.5f; StartVelocity = new Vector3(0, 2, 0);
                Spread = 4f; Lifetime = 0.5f; Gravity = new Vector3(0, -9.81f, 0); Drag = 0.2f; Area = Vector3.Zero; Stretch = true; FadeOut = true;
                break;
            case ParticleKind.Debris:
                Color = new Vector4(0.3f, 0.3f, 0.32f, 1); Size = 0.08f; EndSize = 1; StartVelocity = new Vector3(0, 3, 0);
                Spread = 3f; Lifetime = 1.5f; Gravity = new Vector3(0, -9.81f, 0); Drag = 0.1f; Area = Vector3.Zero; Stretch = false; FadeOut = true;
                break;
        }
    }
}
