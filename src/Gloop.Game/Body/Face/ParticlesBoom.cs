using Gloop.Engine.Physics;
using Gloop.Engine.Rendering;
using Gloop.Engine.Scene;

namespace Gloop.Game.Body.Face;

/// <summary>
/// Bursts a particle effect when its body hits something at or above a threshold speed. The speed
/// is the one the body came in with: contacts are reported after the solver has already stopped a
/// body that hit head on, so the speed before the step is kept as well.
/// </summary>
public sealed class ParticlesBoom : Behaviour
{
    private Rigidbody? _rb;
    private float _speedBeforeStep;

    public ParticleEffect? BoomParticles { get; set; }

    /// <summary>The object whose rigid body's speed is measured.</summary>
    public GameObject? RbParent { get; set; }

    /// <summary>World units per second; a hit at exactly this speed bursts too.</summary>
    public float RbVelocityThreshold { get; set; }

    protected override void Start() => _rb = RbParent?.GetComponent<Rigidbody>();

    protected override void FixedUpdate()
    {
        if (_rb is not null) _speedBeforeStep = _rb.Velocity.Length();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (_rb is null) return;
        var speed = MathF.Max(_rb.Velocity.Length(), _speedBeforeStep);
        if (speed >= RbVelocityThreshold) BoomParticles?.Play();
    }
}
