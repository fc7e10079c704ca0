using Gloop.Engine.Physics;
using Gloop.Engine.Rendering;
using Gloop.Engine.Scene;

namespace Gloop.Game.SoftBody.Builders;

/// <summary>
/// The soft-body toolkit: the current build settings, a registry of every body it made, and three
/// operations — give an object a collider and a body, tie two objects with a spring, draw a debug
/// line between two objects. Each builder calls <see cref="Init(ColliderShape, float, float, float, float, RigidbodyConstraints)"/>
/// right before it builds, and building is synchronous, so builders never mix settings.
/// The settings are one set per thread: the game builds on its one thread, and tests that run
/// side by side do not see each other's settings.
/// </summary>
public static class Softbody
{
    public enum ColliderShape
    {
        Box = 0,
        Sphere = 1,
    }

    [ThreadStatic] private static List<Rigidbody>? _rbs;
    [ThreadStatic] private static State? _state;

    private static State Current => _state ??= new State();

    /// <summary>Every body made by <see cref="AddCollider(GameObject, ColliderShape, float, float)"/>, in creation order, less those since destroyed.</summary>
    public static IReadOnlyList<Rigidbody> Rigidbodies => _rbs ??= new List<Rigidbody>();

    public static ColliderShape Shape
    {
        get => Current.Shape;
        set => Current.Shape = value;
    }

    /// <summary>Sphere radius, or box edge, in the object's local units.</summary>
    public static float ColliderSize
    {
        get => Current.ColliderSize;
        set => Current.ColliderSize = value;
    }

    public static float RigidbodyMass
    {
        get => Current.RigidbodyMass;
        set => Current.RigidbodyMass = value;
    }

    public static float Spring
    {
        get => Current.Spring;
        set => Current.Spring = value;
    }

    public static float Damper
    {
        get => Current.Damper;
        set => Current.Damper = value;
    }

    /// <summary>Applied to every body <see cref="AddCollider(GameObject)"/> makes.</summary>
    public static RigidbodyConstraints Constraints
    {
        get => Current.Constraints;
        set => Current.Constraints = value;
    }

    /// <summary>A prefab whose root carries a line renderer; copied for every debug line.</summary>
    public static Prefab? TemplateLine
    {
        get => Current.TemplateLine;
        set => Current.TemplateLine = value;
    }

    /// <summary>When true, <see cref="AddSpring(GameObject, GameObject)"/> also draws a debug line.</summary>
    public static bool ViewLines
    {
        get => Current.ViewLines;
        set => Current.ViewLines = value;
    }

    /// <summary>Stores the six build settings and switches debug lines off; the line template stays as it was.</summary>
    public static void Init(ColliderShape shape, float collidersize, float rigidbodymass, float spring, float damper,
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

    public static void Init(ColliderShape shape, float collidersize, float rigidbodymass, float spring, float damper,
        RigidbodyConstraints constraints, Prefab? templateLine, bool viewLines)
    {
        Init(shape, collidersize, rigidbodymass, spring, damper, constraints);
        TemplateLine = templateLine;
        ViewLines = viewLines;
    }

    public static Rigidbody AddCollider(GameObject go) => AddCollider(go, Shape, ColliderSize, RigidbodyMass);

    /// <summary>Gives <paramref name="go"/> a collider of the shape and size, and a body of the mass with the stored constraints.</summary>
    public static Rigidbody AddCollider(GameObject go, ColliderShape shape, float size, float mass)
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
        var registry = _rbs ??= new List<Rigidbody>();
        // The registry would otherwise keep every slime of every scene load alive.
        registry.RemoveAll(static b => b.IsDestroyed);
        registry.Add(rb);
        rb.Mass = mass;
        rb.Drag = 0f;
        rb.AngularDrag = 10f;
        rb.Constraints = Constraints;
        return rb;
    }

    public static SpringJoint AddSpring(GameObject go1, GameObject go2)
    {
        var joint = AddSpring(go1, go2, Spring, Damper);
        if (ViewLines) AddLine(go1, go2);
        return joint;
    }

    /// <summary>A spring on <paramref name="go1"/> pulling it toward <paramref name="go2"/>'s body, holding their offset of now.</summary>
    public static SpringJoint AddSpring(GameObject go1, GameObject go2, float spring, float damper)
    {
        var joint = go1.AddComponent<SpringJoint>();
        joint.ConnectedBody = go2.GetComponent<Rigidbody>();
        joint.Spring = spring;
        joint.Damper = damper;
        return joint;
    }

    public static LineRenderer AddLine(GameObject go1, GameObject go2) =>
        AddLine(go1, go2, TemplateLine ?? throw new InvalidOperationException("Debug lines need a line template (Softbody.TemplateLine)."));

    /// <summary>A copy of the line template at the top of the scene, from one object's position to the other's as they are now.</summary>
    public static LineRenderer AddLine(GameObject go1, GameObject go2, Prefab templateLine)
    {
        var copy = go1.Scene.Instantiate(templateLine);
        var line = copy.GetComponent<LineRenderer>()
                   ?? throw new InvalidOperationException($"The line template '{templateLine.Name}' has no line renderer on its root.");
        line.PositionCount = 2;
        line.SetPosition(0, go1.Transform.Position);
        line.SetPosition(1, go2.Transform.Position);
        return line;
    }

    private sealed class State
    {
        public ColliderShape Shape = ColliderShape.Box;
        public float ColliderSize;
        public float RigidbodyMass;
        public float Spring;
        public float Damper;
        public RigidbodyConstraints Constraints;
        public Prefab? TemplateLine;
        public bool ViewLines;
    }
}
