using System.Numerics;
using Gloop.Engine.Physics;
using Gloop.Engine.Rendering;
using Gloop.Engine.Scene;

namespace Gloop.Game.Body.Controllers;

/// <summary>
/// Whole-body operations on the slime's rigid bodies (root first, as the soft body hands them
/// over): freezing and releasing, freezing one bone, gravity, the push of the hook, the portal
/// sequence, and a physics-off mode for pipes that stiffens the springs, switches the colliders
/// off and ignores freezing requests until it ends.
/// </summary>
public sealed class PhysicsController : Behaviour
{
    /// <summary>The stiffness the springs return to when physics comes back on: the soft body's default.</summary>
    public const float DefaultSpring = 100f;

    private RigidbodyConstraints _defaultConstraints;
    private Rigidbody[] _rigidbodies = Array.Empty<Rigidbody>();
    private (Vector3 Position, Quaternion Rotation)[] _restPoses = Array.Empty<(Vector3, Quaternion)>();
    private Transform? _portalTransform;
    private GameObject? _hook;
    private ParticleEffect? _boom;
    private Animator? _handAnimator;
    private bool _isCatchedByPortal;
    private bool _enabled = true;
    private bool _freezeDisabled;

    /// <summary>Constraints every body gets back from <see cref="UnfreezeAll"/>.</summary>
    public RigidbodyConstraints DefaultConstraints => _defaultConstraints;

    /// <summary>The slime's bodies, root first.</summary>
    public IReadOnlyList<Rigidbody> Rigidbodies => _rigidbodies;

    /// <summary>The authored place of the portal that catches the slime; without one the player manager uses the level's portal.</summary>
    public Transform? PortalTransform => _portalTransform;

    public GameObject? Hook => _hook;

    public bool IsCatchedByPortal => _isCatchedByPortal;

    /// <summary>While false, <see cref="AddForce"/> does nothing. The player manager also writes it directly.</summary>
    public bool ForceEnabled
    {
        get => _enabled;
        set => _enabled = value;
    }

    /// <summary>True in physics-off mode, when freezing requests are ignored.</summary>
    public bool FreezeDisabled => _freezeDisabled;

    /// <summary>Sets the authored values; called by prefab code while the object is built.</summary>
    public PhysicsController Author(RigidbodyConstraints defaultConstraints, GameObject? hook = null, Transform? portalTransform = null,
        ParticleEffect? boom = null, Animator? handAnimator = null)
    {
        _defaultConstraints = defaultConstraints;
        _hook = hook;
        _portalTransform = portalTransform;
        _boom = boom;
        _handAnimator = handAnimator;
        return this;
    }

    /// <summary>Takes the bodies, root first; where they lie now (in their parents) is the pose <see cref="Reassemble"/> puts them back in.</summary>
    public void SetRigidBody(Rigidbody[] rigidbodies)
    {
        _rigidbodies = rigidbodies;
        _restPoses = new (Vector3, Quaternion)[rigidbodies.Length];
        for (var i = 0; i < rigidbodies.Length; i++) _restPoses[i] = (rigidbodies[i].Transform.LocalPosition, rigidbodies[i].Transform.LocalRotation);
    }

    /// <summary>
    /// True when the physics has blown the slime apart: a body whose place or rotation is no
    /// longer a number (or is infinite). Such a body takes no part in contacts, and it cannot
    /// come back by itself: every spring tied to it turns what it pulls into no number too.
    /// </summary>
    public bool HasComeApart
    {
        get
        {
            // The transforms show where the last step left each body, and a pose set since (by Reassemble).
            foreach (var rb in _rigidbodies)
            {
                var p = rb.Transform.Position;
                var q = rb.Transform.Rotation;
                if (!float.IsFinite(p.X + p.Y + p.Z) || !float.IsFinite(q.X + q.Y + q.Z + q.W)) return true;
            }

            return false;
        }
    }

    /// <summary>Puts every body back in the pose it was handed over in, at rest: a slime that came apart is whole again where its armature is.</summary>
    public void Reassemble()
    {
        for (var i = 0; i < _rigidbodies.Length; i++)
        {
            var rb = _rigidbodies[i];
            rb.Transform.LocalPosition = _restPoses[i].Position;
            rb.Transform.LocalRotation = _restPoses[i].Rotation;
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
        }
    }

    public void Enable(bool isEnabled) => _enabled = isEnabled;

    /// <summary>Pushes the root (the first body) unless pushing is switched off.</summary>
    public void AddForce(Vector3 force, ForceMode mode)
    {
        if (!_enabled || _rigidbodies.Length == 0) return;
        _rigidbodies[0].AddForce(force, mode);
    }

    /// <summary>Stops the one body whose object is <paramref name="target"/> where it is.</summary>
    public void Freeze(GameObject target)
    {
        if (_freezeDisabled) return;
        foreach (var rb in _rigidbodies)
        {
            if (!ReferenceEquals(rb.GameObject, target)) continue;
            rb.AngularVelocity = Vector3.Zero;
            rb.UseGravity = false;
            rb.Velocity = Vector3.Zero;
            rb.IsKinematic = true;
        }
    }

    public void FreezeAll()
    {
        if (_freezeDisabled) return;
        Scene.Host.Log.Error("FreezeAll");
        foreach (var rb in _rigidbodies)
        {
            rb.AngularVelocity = Vector3.Zero;
            rb.Velocity = Vector3.Zero;
            rb.IsKinematic = true;
            rb.UseGravity = false;
        }
    }

    /// <summary>Releases every body with the default constraints; not blocked by physics-off mode.</summary>
    public void UnfreezeAll()
    {
        foreach (var rb in _rigidbodies)
        {
            rb.Constraints = _defaultConstraints;
            rb.IsKinematic = false;
            rb.UseGravity = true;
        }
    }

    public void ToggleGravity(bool isActive)
    {
        foreach (var rb in _rigidbodies) rb.UseGravity = isActive;
    }

    /// <summary>The portal holds the slime: frozen, weightless, the hook hidden. A second catch is ignored.</summary>
    public void EnterPortal()
    {
        if (_isCatchedByPortal) return;
        _isCatchedByPortal = true;
        FreezeAll();
        ToggleGravity(false);
        _hook?.SetActive(false);
    }

    public void ResetPortal()
    {
        UnfreezeAll();
        _handAnimator?.Play("Idle");
        _isCatchedByPortal = false;
        _hook?.SetActive(true);
        ToggleGravity(true);
    }

    public void FinalFeeblack()
    {
        _boom?.Play();
        _handAnimator?.Play("Final");
    }

    /// <summary>
    /// Physics off (inside a pipe): every body released and stopped, its collider switched off and,
    /// if <paramref name="changeSpring"/>, its spring stiffened to <paramref name="springValue"/>.
    /// Freezing requests are ignored until <see cref="EnableFreeze"/>.
    /// </summary>
    public void DisableFreeze(bool changeSpring, int springValue)
    {
        UnfreezeAll();
        _freezeDisabled = true;
        foreach (var rb in _rigidbodies)
        {
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
            var collider = rb.GetComponent<Collider>();
            if (collider is not null) collider.Enabled = false;
            if (changeSpring && rb.GetComponent<SpringJoint>() is { } joint) joint.Spring = springValue;
        }
    }

    /// <summary>Physics on again: colliders back and, if <paramref name="resetSpring"/>, springs back to <see cref="DefaultSpring"/>.</summary>
    public void EnableFreeze(bool resetSpring)
    {
        _freezeDisabled = false;
        foreach (var rb in _rigidbodies)
        {
            var collider = rb.GetComponent<Collider>();
            if (collider is not null) collider.Enabled = true;
            if (resetSpring && rb.GetComponent<SpringJoint>() is { } joint) joint.Spring = DefaultSpring;
        }
    }
}
