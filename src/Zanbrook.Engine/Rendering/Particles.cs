/*
 * Simulates particles in an array whose first _count slots are the live ones. Play restarts the
 * clock, emits the burst and wakes the component; Update then emits, ages and moves particles each
 * frame, and rests once emission has ended and none are left. Stop lets live particles finish,
 * while Clear drops them without ending emission.
 */
using System.Numerics;

namespace Zanbrook.Engine;

public enum ParticleShape { Sphere, Hemisphere, Box, Ring }

/// <summary>
/// A particle effect simulated by the engine. It draws from the looks' generator, so that effects
/// never change a seeded game.
/// </summary>
public sealed class ParticleSystem : Component, IReportsMotion
{
    public struct Particle
    {
        public Vector3 position, velocity;
        public float age, lifetime, size;
        public Color color;
    }

    public float duration = 1f;
    public bool loop;
    public bool playOnAwake;
    public float startLifetime = 1f;
    public float startLifetimeSpread = 0.3f;
    public float startSpeed = 3f;
    public float startSpeedSpread = 0.5f;
    public float startSize = 0.15f;
    public Color startColor = Color.white;
    /// <summary>Particles per second while playing.</summary>
    public float emissionRate;
    /// <summary>Particles emitted at once on Play.</summary>
    public int burstCount = 20;
    public float gravity = -6f;
    public float drag = 1.5f;
    public ParticleShape shape = ParticleShape.Sphere;
    public float shapeRadius = 0.3f;
    public Vector3 boxSize = new(1, 1, 1);
    public int maxParticles = 128;
    /// <summary>How the window draws it: "spark", "cube", "ring", "glow".</summary>
    public string look = "spark";
    /// <summary>Slow decor (motes drifting in the background): a window left alone refreshes it every few seconds (<see cref="Motion.DriftStep"/>).</summary>
    public bool ambient;

    /// <summary>
    /// Sized from maxParticles when allocated, so changing that field later does not resize it.
    /// </summary>
    Particle[]? _particles;
    int _count;
    bool _emitting;
    float _time, _emitCarry;

    public int particleCount => _count;
    public ReadOnlySpan<Particle> particles => _particles == null ? ReadOnlySpan<Particle>.Empty : _particles.AsSpan(0, _count);
    public bool isEmitting => _emitting;
    /// <summary>True while emitting or while any particle is still alive.</summary>
    public bool isPlaying => _emitting || _count > 0;

    protected override void Awake()
    {
        _particles = new Particle[maxParticles];
        if (playOnAwake) Play();
    }

    /// <summary>
    /// Leaves the copy without an array, so it cannot write into the original's; Awake or Play
    /// allocates one.
    /// </summary>
    protected internal override void OnCopied(Component original) => _particles = null;

    /// <summary>
    /// Particles still alive are kept, and the burst is added to them up to the array's length.
    /// </summary>
    public void Play()
    {
        _particles ??= new Particle[maxParticles];
        World.Wake(this);
        Motion.Changed();
        _emitting = true;
        _time = 0f;
        _emitCarry = 0f;
        for (int i = 0; i < burstCount; i++) Emit();
    }

    public void Stop() => _emitting = false;

    public void Clear()
    {
        if (_count > 0) Motion.Changed();
        _count = 0;
    }

    void Emit()
    {
        // When full, the particle is dropped before any random number is drawn.
        if (_count >= _particles!.Length) return;
        var rng = Random.Looks;
        Vector3 dir = RandomDirection(rng);
        Vector3 origin = transform.position;
        // Ring flattens the direction without normalising it: a height of 0.6 leaves length 0.8,
        // so with radius 0.3 the particle starts 0.24 from the centre.
        Vector3 offset = shape switch
        {
            ParticleShape.Box => new Vector3((rng.value - 0.5f) * boxSize.X, (rng.value - 0.5f) * boxSize.Y, (rng.value - 0.5f) * boxSize.Z),
            ParticleShape.Ring => new Vector3(dir.X, 0, dir.Z) * shapeRadius,
            _ => dir * shapeRadius * rng.value,
        };
        ref var p = ref _particles[_count++];
        p.position = origin + offset;
        float speed = startSpeed * (1f + (rng.value * 2f - 1f) * startSpeedSpread);
        p.velocity = dir * speed;
        p.age = 0f;
        // The defaults give 0.7 to 1.3 seconds; the floor keeps a large spread from giving a zero
        // or negative lifetime.
        p.lifetime = MathF.Max(0.05f, startLifetime * (1f + (rng.value * 2f - 1f) * startLifetimeSpread));
        p.size = startSize * (0.6f + 0.8f * rng.value);
        p.color = startColor;
    }

    Vector3 RandomDirection(Pcg32 rng)
    {
        // A uniform height with a uniform angle spreads directions evenly over the sphere, without
        // crowding the poles.
        float z = rng.value * 2f - 1f;
        float a = rng.value * MathF.PI * 2f;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        var d = new Vector3(r * MathF.Cos(a), z, r * MathF.Sin(a));
        if (shape == ParticleShape.Hemisphere && d.Y < 0) d.Y = -d.Y;
        return d;
    }

    protected internal override void Update()
    {
        if (_particles == null || !isPlaying) { World.Rest(this); return; }
        if (ambient) Motion.Drifting(); else Motion.Moving();
        float dt = Time.deltaTime;
        if (_emitting)
        {
            _time += dt;
            _emitCarry += emissionRate * dt;
            // The fraction carries over: 30 per second over 0.05 s gives 1.5, so one is emitted
            // and 0.5 waits.
            while (_emitCarry >= 1f) { _emitCarry -= 1f; Emit(); }
            if (!loop && _time >= duration) _emitting = false;
        }
        // Without the clamp, a long frame would reverse velocities: drag 1.5 over 1 s gives -0.5.
        float damping = MathF.Max(0f, 1f - drag * dt);
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                // The last live particle fills the gap, so order is not kept; stepping i back lets
                // it be updated this frame too.
                _particles[i] = _particles[--_count];
                i--;
                continue;
            }
            p.velocity.Y += gravity * dt;
            p.velocity *= damping;
            p.position += p.velocity * dt;
        }
    }
}
