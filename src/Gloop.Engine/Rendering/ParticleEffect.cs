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

/// <summary>Where new particles start and which way they leave.</summary>
public enum ParticleShape
{
    /// <summary>From the effect's position, in any direction.</summary>
    Sphere,

    /// <summary>From the effect's position, within <see cref="ParticleEffect.ConeAngle"/> of its up axis.</summary>
    Cone,

    /// <summary>From a circle of <see cref="ParticleEffect.Radius"/> around the effect in the screen's plane, heading along it.</summary>
    Ring,
}

/// <summary>How the backend draws each particle.</summary>
public enum ParticleLook
{
    /// <summary>A small ball.</summary>
    Ball,

    /// <summary>A flat square piece that spins (paper).</summary>
    Flake,

    /// <summary>A flat heart, point down.</summary>
    Heart,

    /// <summary>A short streak along the particle's flight.</summary>
    Spark,

    /// <summary>A soft flat disc (a puff).</summary>
    Puff,
}

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;

    /// <summary>Its own colour, from the effect's palette (or the effect's colour).</summary>
    public Color Color;

    /// <summary>Turn in the screen's plane, in degrees, and how fast it changes.</summary>
    public float Rotation;
    public float Spin;

    /// <summary>The centre it swirls about and is pulled to: the effect's position when it was born.</summary>
    public Vector3 Origin;
}

/// <summary>
/// A burst of simple particles: <see cref="Play(bool)"/> throws <see cref="Count"/> particles out of the
/// object's position in random directions at <see cref="Speed"/>; they fall with
/// <see cref="Gravity"/>, fade and vanish after <see cref="Lifetime"/> game seconds. A looping effect
/// bursts again every <see cref="Lifetime"/>. The directions come from a generator seeded with
/// <see cref="Seed"/>, so a run plays the same particles every time.
/// <para>
/// Optional shaping, all off by default: the <see cref="Shape"/> they start from, a
/// <see cref="Rate"/> of steady emission while playing, a <see cref="Palette"/> of colours picked
/// per particle, <see cref="Drag"/>, a <see cref="Swirl"/> about and a <see cref="Pull"/> towards
/// where each was born, a spin, a size that changes over life (<see cref="EndSize"/>) and the
/// <see cref="Look"/> the backend draws.
/// </para>
/// </summary>
public sealed class ParticleEffect : Renderer
{
    private Particle[] _particles = Array.Empty<Particle>();
    private int _alive;
    private Random? _random;
    private float _sinceBurst;
    private float _emitDebt;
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

    public ParticleShape Shape { get; set; }

    /// <summary>Half-angle of the <see cref="ParticleShape.Cone"/> in degrees.</summary>
    public float ConeAngle { get; set; } = 30f;

    /// <summary>Radius of the <see cref="ParticleShape.Ring"/> in world units.</summary>
    public float Radius { get; set; } = 1f;

    /// <summary>Particles a second emitted while playing, besides the burst of <see cref="Count"/> at the start.</summary>
    public float Rate { get; set; }

    /// <summary>Colours picked at random per particle; none gives every particle <see cref="Color"/>.</summary>
    public Color[]? Palette { get; set; }

    /// <summary>Share of its speed a particle loses per second (0 keeps it).</summary>
    public float Drag { get; set; }

    /// <summary>Turn about the particle's origin (the screen's axis), in radians per second; positive is counter-clockwise.</summary>
    public float Swirl { get; set; }

    /// <summary>Acceleration towards the particle's origin, in world units per second squared.</summary>
    public float Pull { get; set; }

    /// <summary>Largest spin in degrees per second; each particle gets its own between minus and plus this.</summary>
    public float SpinSpeed { get; set; }

    /// <summary>A particle's size at the end of its life, as a share of <see cref="Size"/>.</summary>
    public float EndSize { get; set; } = 1f;

    /// <summary>Share of the launch speed drawn at random per particle (0 gives all the same speed).</summary>
    public float SpeedSpread { get; set; }

    public ParticleLook Look { get; set; }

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
        return particle.Color.WithAlpha(particle.Color.A * life);
    }

    /// <summary>The diameter of a particle now, from <see cref="Size"/> at birth to <see cref="EndSize"/> of it at the end.</summary>
    public float SizeOf(in Particle particle)
    {
        var t = Lifetime > 0f ? Math.Clamp(particle.Age / Lifetime, 0f, 1f) : 1f;
        return Size * (1f + (EndSize - 1f) * t);
    }

    protected internal override void Awake()
    {
        _random ??= new Random(_seed);
        // The room for a burst is made now, not in the frame of the first burst.
        if (_particles.Length < Count) _particles = new Particle[Count];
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
        if (Rate > 0f)
        {
            // Steady emission: as many particles as the time owes, into room made when playing began.
            // A looping effect emits for as long as it plays, a single one for one lifetime.
            if (Loop || _sinceBurst < Lifetime) _emitDebt += Rate * dt;
            while (_emitDebt >= 1f && _alive < _particles.Length)
            {
                Emit(_alive++, Transform.Position);
                _emitDebt -= 1f;
            }

            if (_emitDebt >= 1f) _emitDebt = 0f;
            if (!Loop && _sinceBurst >= Lifetime && _alive == 0) IsPlaying = false;
            return;
        }

        if (Loop && _sinceBurst >= Lifetime) Burst();
        else if (!Loop && _alive == 0) IsPlaying = false;
    }

    private void Burst()
    {
        _random ??= new Random(_seed);
        var count = Math.Max(0, Count);
        // Room for the burst and for what steady emission adds over a lifetime, made once here.
        var room = count + (Rate > 0f ? (int)MathF.Ceiling(Rate * Lifetime) + 1 : 0);
        if (_particles.Length < room) _particles = new Particle[room];
        var origin = Transform.Position;
        for (var i = 0; i < count; i++) Emit(i, origin);

        _alive = count;
        _sinceBurst = 0f;
        _emitDebt = 0f;
        IsPlaying = count > 0 || Loop || Rate > 0f;
    }

    private void Emit(int index, Vector3 origin)
    {
        var random = _random!;
        var speed = Speed * (1f - SpeedSpread * (float)random.NextDouble());
        var position = origin;
        Vector3 direction;
        switch (Shape)
        {
            case ParticleShape.Cone:
                direction = ConeDirection(random);
                break;
            case ParticleShape.Ring:
                var angle = (float)(random.NextDouble() * Math.PI * 2.0);
                var outward = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f);
                position = origin + outward * Radius;
                direction = new Vector3(-outward.Y, outward.X, 0f);
                break;
            default:
                direction = RandomDirection(random);
                break;
        }

        var palette = Palette;
        _particles[index] = new Particle
        {
            Position = position,
            Velocity = direction * speed,
            Age = 0f,
            Color = palette is { Length: > 0 } ? palette[random.Next(palette.Length)] : Color,
            Rotation = (float)(random.NextDouble() * 360.0),
            Spin = SpinSpeed * (float)(random.NextDouble() * 2.0 - 1.0),
            Origin = origin,
        };
    }

    /// <summary>A direction within <see cref="ConeAngle"/> of the effect's up axis.</summary>
    private Vector3 ConeDirection(Random random)
    {
        var spread = ConeAngle * (MathF.PI / 180f) * MathF.Sqrt((float)random.NextDouble());
        var around = (float)(random.NextDouble() * Math.PI * 2.0);
        var local = new Vector3(MathF.Sin(spread) * MathF.Cos(around), MathF.Cos(spread), MathF.Sin(spread) * MathF.Sin(around));
        return Vector3.Transform(local, Transform.Rotation);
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
            if (Pull != 0f)
            {
                var toOrigin = p.Origin - p.Position;
                var distance = toOrigin.Length();
                if (distance > 1e-4f) p.Velocity += toOrigin / distance * (Pull * dt);
            }

            if (Drag > 0f) p.Velocity *= MathF.Max(0f, 1f - Drag * dt);
            if (Swirl != 0f)
            {
                // Turn the particle and its flight about its origin in the screen's plane.
                var (sin, cos) = MathF.SinCos(Swirl * dt);
                var r = p.Position - p.Origin;
                p.Position = p.Origin + new Vector3(r.X * cos - r.Y * sin, r.X * sin + r.Y * cos, r.Z);
                p.Velocity = new Vector3(p.Velocity.X * cos - p.Velocity.Y * sin, p.Velocity.X * sin + p.Velocity.Y * cos, p.Velocity.Z);
            }

            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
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
