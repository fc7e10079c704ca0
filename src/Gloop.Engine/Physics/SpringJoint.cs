using System.Numerics;
using Gloop.Engine.Scene;

namespace Gloop.Engine.Physics;

/// <summary>
/// A spring of rest length zero between this object's body and <see cref="ConnectedBody"/>: it
/// pulls the point <see cref="Anchor"/> (local to this object) toward <see cref="ConnectedAnchor"/>
/// (local to the connected body's object, or a world point without one) with force
/// <see cref="Spring"/> × distance, damped by <see cref="Damper"/> × relative speed. The connected
/// anchor is fixed where the anchor was when the connected body was set, so the spring holds
/// the two bodies at the offset they had then. In the spring's reckoning each body's mass is
/// multiplied by its mass scale; the spring acts on the bodies' centres and adds no torque.
/// It needs a <see cref="Rigidbody"/> on the same object.
/// </summary>
public sealed class SpringJoint : Behaviour
{
    private Rigidbody? _connectedBody;
    private float _spring = 10f;
    private float _damper = 0.2f;
    private float _massScale = 1f;
    private float _connectedMassScale = 1f;

    internal PhysicsWorld? World;
    internal Rigidbody? Body;
    internal Vector3 ScaledAnchor;
    internal Vector3 ScaledConnectedAnchor;

    /// <summary>The body pulled toward; null ties the spring to a fixed world point.</summary>
    public Rigidbody? ConnectedBody
    {
        get => _connectedBody;
        set
        {
            _connectedBody = value;
            if (AutoConfigureConnectedAnchor) ConfigureConnectedAnchor();
        }
    }

    public Vector3 Anchor { get; set; }

    public Vector3 ConnectedAnchor { get; set; }

    /// <summary>When true (the default), setting <see cref="ConnectedBody"/> fixes <see cref="ConnectedAnchor"/> at the anchor's current place.</summary>
    public bool AutoConfigureConnectedAnchor { get; set; } = true;

    /// <summary>Stiffness in newtons per unit of stretch.</summary>
    public float Spring
    {
        get => _spring;
        set => _spring = Math.Max(0f, value);
    }

    /// <summary>Damping in newtons per unit of relative speed.</summary>
    public float Damper
    {
        get => _damper;
        set => _damper = Math.Max(0f, value);
    }

    public float MassScale
    {
        get => _massScale;
        set => _massScale = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A mass scale is positive.");
    }

    public float ConnectedMassScale
    {
        get => _connectedMassScale;
        set => _connectedMassScale = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A mass scale is positive.");
    }

    /// <summary>The anchor's world position now.</summary>
    public Vector3 WorldAnchor => Transform.TransformPoint(Anchor);

    /// <summary>The point the spring pulls toward, in world space, now.</summary>
    public Vector3 WorldConnectedAnchor =>
        _connectedBody is null ? ConnectedAnchor : _connectedBody.Transform.TransformPoint(ConnectedAnchor);

    /// <summary>Fixes the connected anchor where this object's anchor is now.</summary>
    public void ConfigureConnectedAnchor()
    {
        var world = Transform.TransformPoint(Anchor);
        ConnectedAnchor = _connectedBody is null ? world : _connectedBody.Transform.InverseTransformPoint(world);
    }

    protected internal override void OnEnable() => Scene.Physics.AddJoint(this);

    protected internal override void OnDisable() => World?.RemoveJoint(this);
}
