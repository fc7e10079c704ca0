using Gloop.Engine;
using Gloop.Engine.Physics;
using Gloop.Engine.Rendering;
using Gloop.Engine.Scene;

namespace Gloop.Game.SoftBody.Builders;

/// <summary>
/// The soft-body toolkit: the current build settings, a registry of every body it made, and three
/// operations — give an object a collider and a body, tie two objects with a spring, draw a debug
/// line between two objects. Each builder calls <see cref="Init(ColliderShape, float, float, float, float, RigidbodyConstraints)"/>
/// right before it builds, and building is synchronous, so builders never mix settings.
/// The toolkit is a service of the engine host (<see cref="Of"/>), registered by the game's
/// bootstrap: one set of settings and one registry for the whole run, and hosts that run side
/// by side (tests) do not see each other's.
/// </summary>
public sealed class Softbody
{
    public enum ColliderShape
    {
        Box = 0,
        Sphere = 1,
    }

    private readonly List<Rigidbody> _rbs = new();

    /// <summary>The toolkit of <paramref name="host"/>; throws when the host has none registered.</summary>
    public static Softbody Of(GameHost host) => host.Services.Get<Softbody>();

    /// <summary>Every body made by <see cref="AddCollider(GameObject, ColliderShape, float, float)"/>, in creation order, less those since destroyed.</summary>
    public IReadOnlyList<Rigidbody> Rigidbodies => _rbs;

    public ColliderShape Shape { get; set; } = ColliderShape.Box;

    /// <summary>Sphere radius, or box edge, in the object's local units.</summary>
    public float ColliderSize { get; set; }

    public float RigidbodyMass { get; set; }

    public float Spring { get; set; }

    public float Damper { get; set; }

    /// <summary>Applied to every body <see cref="AddCollider(GameObject)"/> makes.</summary>
    public RigidbodyConstraints Constraints { get; set; }

    /// <summary>A prefab whose root carries a line renderer; copied for every debug line.</summary>
    public Prefab? TemplateLine { get; set; }

    /// <summary>When true, <see cref="AddSpring(GameObject, GameObject)"/> also draws a debug line.</summary>
    public bool ViewLines { get; set; }

    /// <summary>Stores the six build settings and switches debug lines off; the line template stays as it was.</summary>
    public void Init(ColliderShape shape, float collidersize, float rigidbodymass, float spring, float damper,
        RigidbodyConstraints constraints)
    {
        Shape = shape;
        ColliderSize = collidersize;
        RigidbodyMass = rigidbodymass;
        Spring = spring;
        Damper = damper;
        Constraints = constraints;
        ViewLines = false;
    }

    public void Init(ColliderShape shape, float collidersize, float rigidbodymass, float spring, float damper,
        RigidbodyConstraints constraints, Prefab? templateLine, bool viewLines)
    {
        Init(shape, collidersize, rigidbodymass, spring, damper, constraints);
        TemplateLine = templateLine;
        ViewLines = viewLines;
    }

    public Rigidbody AddCollider(GameObject go) => AddCollider(go, Shape, ColliderSize, RigidbodyMass);

    /// <summary>Gives <paramref name="go"/> a collider of the shape and size, and a body of the mass with the stored constraints.</summary>
    public Rigidbody AddCollider(GameObject go, ColliderShape shape, float size, float mass)
    {
        switch (shape)
        {
            case ColliderShape.Sphere:
                go.AddComponent<SphereCollider>().Radius = size;
                break;
            case ColliderShape.Box:
                go.AddComponent<BoxCollider>().Size = new(size, size, size);
                break;
        }

        var rb = go.AddComponent<Rigidbody>();
        // The registry would otherwise keep every slime of every scene load alive.
        _rbs.RemoveAll(static b => b.IsDestroyed);
        _rbs.Add(rb);
        rb.Mass = mass;
        rb.Drag = 0f;
        rb.AngularDrag = 10f;
        rb.Constraints = Constraints;
        return rb;
    }

    public SpringJoint AddSpring(GameObject go1, GameObject go2)
    {
        var joint = AddSpring(go1, go2, Spring, Damper);
        if (ViewLines) AddLine(go1, go2);
        return joint;
    }

    /// <summary>A spring on <paramref name="go1"/> pulling it toward <paramref name="go2"/>'s body, holding their offset of now.</summary>
    public SpringJoint AddSpring(GameObject go1, GameObject go2, float spring, float damper)
    {
        var joint = go1.AddComponent<SpringJoint>();
        joint.ConnectedBody = go2.GetComponent<Rigidbody>();
        joint.Spring = spring;
        joint.Damper = damper;
        return joint;
    }

    public LineRenderer AddLine(GameObject go1, GameObject go2) =>
        AddLine(go1, go2, TemplateLine ?? throw new InvalidOperationException("Debug lines need a line template (TemplateLine)."));

    /// <summary>A copy of the line template at the top of the scene, from one object's position to the other's as they are now.</summary>
    public LineRenderer AddLine(GameObject go1, GameObject go2, Prefab templateLine)
    {
        var copy = go1.Scene.Instantiate(templateLine);
        var line = copy.GetComponent<LineRenderer>()
                   ?? throw new InvalidOperationException($"The line template '{templateLine.Name}' has no line renderer on its root.");
        line.PositionCount = 2;
        line.SetPosition(0, go1.Transform.Position);
        line.SetPosition(1, go2.Transform.Position);
        return line;
    }
}
