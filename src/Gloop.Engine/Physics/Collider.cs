using System.Numerics;
using Gloop.Engine.Scene;
using Jitter2.Collision.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Gloop.Engine.Physics;

/// <summary>
/// A shape that takes part in contacts and ray casts. Sizes are in the object's local units and
/// scale with its lossy scale. A collider belongs to the nearest <see cref="Rigidbody"/> on its
/// object or above it; without one it is a static collider that follows its transform when moved.
/// A trigger reports overlaps and pushes nothing. Switched off, or on an inactive object, it takes
/// no part in physics.
/// </summary>
public abstract class Collider : Behaviour
{
    private bool _isTrigger;
    private Vector3 _center;

    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            World?.OnColliderChanged(this, triggerChanged: true);
        }
    }

    /// <summary>The centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            World?.OnColliderChanged(this, triggerChanged: false);
        }
    }

    /// <summary>The body this collider belongs to, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => World is not null ? Body : FindBody(includeUnregistered: true);

    /// <summary>True while the collider is part of its scene's physics.</summary>
    public bool IsInPhysics => World is not null;

    // Registration state, kept by the world.
    internal PhysicsWorld? World;
    internal int Id;
    internal Rigidbody? Body;
    internal JBody? StaticBody;
    internal RigidBodyShape? Shape;
    internal int SeenVersion = -1;
    internal int Layer;
    internal ColliderGeometry Geometry;

    /// <summary>The physics body that holds this collider's shape.</summary>
    internal JBody? HostBody => Body?.Handle ?? StaticBody;

    /// <summary>The shape's size in world units for this lossy scale (radius in x for a sphere).</summary>
    internal abstract Vector3 WorldSize(Vector3 absoluteScale);

    internal abstract RigidBodyShape CreateShape(Vector3 worldSize, bool owned);

    /// <summary>Half the thinnest extent of a shape of this world size (a sphere's radius).</summary>
    internal abstract float ThinnestHalf(Vector3 worldSize);

    internal Rigidbody? FindBody(bool includeUnregistered)
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Rigidbody rb && !rb.IsDestroyed && (rb.Handle is not null || (includeUnregistered && rb.Enabled))) return rb;
            }
        }

        return null;
    }

    protected internal override void OnEnable() => Scene.Physics.AddCollider(this);

    protected internal override void OnDisable() => World?.RemoveCollider(this);

    protected void GeometryChanged() => World?.OnColliderChanged(this, triggerChanged: false);
}

/// <summary>Where a collider's shape sits on its body, and how big it is, in world units.</summary>
internal readonly record struct ColliderGeometry(Vector3 Size, Vector3 Translation, Quaternion Rotation)
{
    public bool HasOffset => Translation.LengthSquared() > 1e-12f || MathF.Abs(Rotation.W) < 0.9999995f;

    public bool Near(in ColliderGeometry other) =>
        Close(Size, other.Size) && Close(Translation, other.Translation)
                                && MathF.Abs(Quaternion.Dot(Rotation, other.Rotation)) > 0.9999995f;

    private static bool Close(Vector3 a, Vector3 b) =>
        (a - b).LengthSquared() <= 1e-12f * MathF.Max(1f, MathF.Max(a.LengthSquared(), b.LengthSquared()));
}

/// <summary>A sphere; its world radius is the radius times the largest axis of the lossy scale.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            if (_radius == value) return;
            _radius = value;
            GeometryChanged();
        }
    }

    internal override Vector3 WorldSize(Vector3 s) =>
        new(MathF.Max(_radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)), PhysicsWorld.MinimumSize), 0f, 0f);

    internal override RigidBodyShape CreateShape(Vector3 worldSize, bool owned) =>
        owned ? new OwnedSphereShape(this, worldSize.X) : new SphereShape(worldSize.X);

    internal override float ThinnestHalf(Vector3 worldSize) => worldSize.X;
}

/// <summary>A box; <see cref="Size"/> is its full edge lengths in local units.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            if (_size == value) return;
            _size = value;
            GeometryChanged();
        }
    }

    internal override Vector3 WorldSize(Vector3 s) => Vector3.Max(_size * s, new Vector3(PhysicsWorld.MinimumSize));

    internal override RigidBodyShape CreateShape(Vector3 worldSize, bool owned) =>
        owned ? new OwnedBoxShape(this, worldSize.ToJ()) : new BoxShape(worldSize.ToJ());

    internal override float ThinnestHalf(Vector3 worldSize) => MathF.Min(worldSize.X, MathF.Min(worldSize.Y, worldSize.Z)) / 2f;
}
