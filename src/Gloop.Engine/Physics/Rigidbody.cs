using System.Numerics;
using Gloop.Engine.Scene;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Gloop.Engine.Physics;

/// <summary>
/// A body moved by the physics step. A dynamic body writes its pose back to its transform after
/// every step; moving the transform by code (or moving a parent) teleports the body there before
/// the next step, keeping its velocity. A kinematic body is moved only by its transform and
/// pushes dynamic bodies without being pushed; moved with <see cref="MovePosition"/> and
/// <see cref="MoveRotation"/> it travels there during the next step at the velocity that takes it
/// there, so it pushes and carries what it meets instead of jumping. Drag and angular drag are per-second coefficients:
/// each step divides the velocity by (1 + drag × step).
/// </summary>
public sealed class Rigidbody : Behaviour
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _isKinematic;
    private bool _useGravity = true;
    private RigidbodyConstraints _constraints;
    private CollisionDetectionMode _collisionDetectionMode;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    // Registration state, kept by the world.
    internal PhysicsWorld? World;
    internal JBody? Handle;
    internal int SyncedVersion = -1;
    internal int Depth;
    internal readonly List<Collider> Colliders = new();
    internal Vector3 PendingAcceleration;
    internal Jitter2.LinearMath.JQuaternion WrittenOrientation;
    internal Quaternion SyncedLocalRotation = Quaternion.Identity;

    /// <summary>Moved with <see cref="MovePosition"/> or <see cref="MoveRotation"/> since the last step.</summary>
    internal bool Driven;

    /// <summary>The last step moved this kinematic body at a velocity, which the next one ends unless it is moved again.</summary>
    internal bool WasDriven;

    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "A mass is a positive number.");
            _mass = value;
            if (Handle is not null) World!.ApplyMass(this);
        }
    }

    /// <summary>Linear damping per second.</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            _drag = Math.Max(0f, value);
            if (Handle is not null) World!.ApplyDamping(this);
        }
    }

    /// <summary>Angular damping per second.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = Math.Max(0f, value);
            if (Handle is not null) World!.ApplyDamping(this);
        }
    }

    /// <summary>A kinematic body keeps still unless its transform is moved, and no force or impulse moves it.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (value)
            {
                _velocity = Vector3.Zero;
                _angularVelocity = Vector3.Zero;
                PendingAcceleration = Vector3.Zero;
            }

            if (Handle is not null)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                Handle.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
                World?.CountLibraryAllocation(GC.GetAllocatedBytesForCurrentThread() - before);
                if (value)
                {
                    Handle.Velocity = Jitter2.LinearMath.JVector.Zero;
                    Handle.AngularVelocity = Jitter2.LinearMath.JVector.Zero;
                }
            }
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Handle is not null) Handle.AffectedByGravity = value;
        }
    }

    /// <summary>Axes along and about which the body may not move, in world space.</summary>
    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            if (Handle is not null) Handle.AllowedMotion = AllowedMotionOf(value);
        }
    }

    /// <summary>
    /// Continuous modes sweep the body's path for walls it would pass through, in the steps in which
    /// it is fast enough to need it (<see cref="PhysicsConfig.CcdTravel"/>); discrete never does.
    /// </summary>
    public CollisionDetectionMode CollisionDetectionMode
    {
        get => _collisionDetectionMode;
        set => _collisionDetectionMode = value;
    }

    /// <summary>
    /// World velocity in units per second. Locked axes read zero; a kinematic body has only the
    /// velocity it travels at while moved with <see cref="MovePosition"/>, and setting it does nothing.
    /// </summary>
    public Vector3 Velocity
    {
        get => Handle is not null ? Handle.Velocity.ToV() : _velocity;
        set
        {
            if (_isKinematic) return;
            if (Handle is not null) Handle.Velocity = value.ToJ();
            else _velocity = value;
        }
    }

    /// <summary>World angular velocity in radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => Handle is not null ? Handle.AngularVelocity.ToV() : _angularVelocity;
        set
        {
            if (_isKinematic) return;
            if (Handle is not null) Handle.AngularVelocity = value.ToJ();
            else _angularVelocity = value;
        }
    }

    /// <summary>
    /// Moves a kinematic body to <paramref name="position"/> during the next physics step, at the
    /// velocity that takes it there, so it pushes and carries what it meets on the way; its transform
    /// (and what hangs below it) is there at once. A body that is not kinematic, or not in physics,
    /// is simply placed there.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        Transform.Position = position;
        if (_isKinematic && Handle is not null) Driven = true;
    }

    /// <summary>Turns a kinematic body to <paramref name="rotation"/> during the next step, as <see cref="MovePosition"/> moves it.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        Transform.Rotation = rotation;
        if (_isKinematic && Handle is not null) Driven = true;
    }

    /// <summary>The body's world position (its transform's, until it is part of a running scene).</summary>
    public Vector3 Position => Handle is not null ? Handle.Position.ToV() : Transform.Position;

    public Quaternion Rotation => Handle is not null ? Handle.Orientation.ToQ() : Transform.Rotation;

    /// <summary>True while the body is part of its scene's physics.</summary>
    public bool IsInPhysics => Handle is not null;

    /// <summary>
    /// Pushes the body. Impulses and velocity changes act at once; forces and accelerations are
    /// gathered and act over the next step. A kinematic body ignores all of them.
    /// </summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force:
                PendingAcceleration += force / _mass;
                break;
            case ForceMode.Acceleration:
                PendingAcceleration += force;
                break;
            case ForceMode.Impulse:
                Velocity += force / _mass;
                break;
            case ForceMode.VelocityChange:
                Velocity += force;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(mode), mode, "Unknown force mode.");
        }
    }

    internal static MotionAxes AllowedMotionOf(RigidbodyConstraints constraints) =>
        (MotionAxes)(~((int)constraints >> 1) & (int)MotionAxes.All);

    /// <summary>Velocities carried into the physics body when it joins; a body that rejoins starts at rest.</summary>
    internal (Vector3 Linear, Vector3 Angular) TakeStoredVelocity()
    {
        var v = (_velocity, _angularVelocity);
        _velocity = Vector3.Zero;
        _angularVelocity = Vector3.Zero;
        return v;
    }

    protected internal override void OnEnable() => Scene.Physics.AddBody(this);

    protected internal override void OnDisable() => World?.RemoveBody(this);
}
