using System.Numerics;

namespace Gloop.Engine.Rendering;

/// <summary>How <see cref="ParticleEffect.Stop(bool, ParticleStopBehavior)"/> treats live particles.</summary>
public enum ParticleStopBehavior
{
    /// <summary>No new bursts; live particles fly on until their lifetime ends.</summary>
    StopEmitting,

    /// <summary>No new bursts and every live particle is removed at once.</summary>
    StopEmittingAndClear,
}

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
}

/// <summary>
/// A burst of simple particles: <see cref="Play(bool)"/> throws <see cref="Count"/> particles out of the
/// object's position in random directions at <see cref="Speed"/>; they fall with
/// <see cref="Gravity"/>, fade and vanish after <see cref="Lifetime"/> game seconds. A looping effect
/// bursts again every <see cref="Lifetime"/>. The directions come from a generator seeded with
/// <see cref="Seed"/>, so a run plays the same particles every time.
/// </summary>
public sealed class ParticleEffect : Renderer
{
    private Particle[] _particles = Array.Empty<Particle>();
    private int _alive;
    private Random? _random;
    private float _sinceBurst;
    private int _seed = 1;

    public int Count { get; set; } = 20;

    /// <summary>Launch speed in world units per second.</summary>
    public float Speed { get; set; } = 2f;

    /// <summary>Game seconds each particle lives.</summary>
    public float Lifetime { get; set; } = 1f;

    /// <summary>Diameter of a particle in world units.</summary>
    public float Size { get; set; } = 0.1f;

    public Color Color { get; set; } = Color.White;

    public Vector3 Gravity { get; set; }

    public bool Loop { get; set; }

    public bool PlayOnAwake { get; set; }

    /// <summary>Setting the seed restarts the sequence of directions from it.</summary>
    public int Seed
    {
        get => _seed;
        set
        {
            _seed = value;
            _random = new Random(value);
        }
    }

    /// <summary>True from <see cref="Play(bool)"/> until the burst has died out or the effect is stopped.</summary>
    public bool IsPlaying { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>True while any particle is alive, even after a stop that let them fly on.</summary>
    public bool IsAlive => _alive > 0;

    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _alive);

    /// <summary>The colour of a particle, fading out over its life.</summary>
    public Color ColorOf(in Particle particle)
    {
        var life = Lifetime > 0f ? Math.Clamp(1f - particle.Age / Lifetime, 0f, 1f) : 0f;
        return Color.WithAlpha(Color.A * life);
    }

    protected internal override void Awake()
    {
        _random ??= new Random(_seed);
        if (PlayOnAwake) Play(withChildren: false);
    }

    /// <summary>Starts a burst, or resumes a paused effect; plays child effects too unless told not to.</summary>
    public void Play(bool withChildren = true)
    {
        if (IsPaused)
        {
            IsPaused = false;
            IsPlaying = true;
        }
        else
        {
            Burst();
        }

        if (withChildren) ForChildren(static e => e.Play(withChildren: false));
    }

    /// <summary>Freezes the particles where they are until the next <see cref="Play(bool)"/>.</summary>
    public void Pause(bool withChildren = true)
    {
        if (IsPlaying || _alive > 0) IsPaused = true;
        if (withChildren) ForChildren(static e => e.Pause(withChildren: false));
    }

    public void Stop() => Stop(withChildren: true, ParticleStopBehavior.StopEmitting);

    public void Stop(bool withChildren, ParticleStopBehavior behaviour)
    {
        IsPlaying = false;
        IsPaused = false;
        if (behaviour == ParticleStopBehavior.StopEmittingAndClear) _alive = 0;
        if (withChildren) ForChildren(e => e.Stop(withChildren: false, behaviour));
    }

    /// <summary>Removes every live particle without changing whether the effect plays.</summary>
    public void Clear() => _alive = 0;

    protected internal override void Update()
    {
        if (IsPaused) return;
        var dt = Time.DeltaTime;
        if (_alive > 0) Simulate(dt);

        if (!IsPlaying) return;
        _sinceBurst += dt;
        if (Loop && _sinceBurst >= Lifetime) Burst();
        else if (!Loop && _alive == 0) IsPlaying = false;
    }

    private void Burst()
    {
        _random ??= new Random(_seed);
        var count = Math.Max(0, Count);
        if (_particles.Length < count) _particles = new Particle[count];
        var origin = Transform.Position;
        for (var i = 0; i < count; i++)
        {
            _particles[i] = new Particle { Position = origin, Velocity = RandomDirection(_random) * Speed, Age = 0f };
        }

        _alive = count;
        _sinceBurst = 0f;
        IsPlaying = count > 0 || Loop;
    }

    private void Simulate(float dt)
    {
        var gravity = Gravity;
        var i = 0;
        while (i < _alive)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= Lifetime)
            {
                _particles[i] = _particles[--_alive];
                continue;
            }

            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            i++;
        }
    }

    /// <summary>A direction spread evenly over the sphere.</summary>
    private static Vector3 RandomDirection(Random random)
    {
        var z = (float)(random.NextDouble() * 2.0 - 1.0);
        var angle = (float)(random.NextDouble() * Math.PI * 2.0);
        var r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(angle), r * MathF.Sin(angle), z);
    }

    private void ForChildren(Action<ParticleEffect> action)
    {
        foreach (var child in Transform.Children)
        {
            foreach (var effect in child.GameObject.GetComponentsInChildren<ParticleEffect>(includeInactive: true))
            {
                if (!ReferenceEquals(effect, this)) action(effect);
            }
        }
    }
}
