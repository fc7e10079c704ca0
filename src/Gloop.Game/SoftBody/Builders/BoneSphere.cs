using Gloop.Engine.Physics;
using Gloop.Engine.Scene;
using Gloop.Game.Body.Controllers;
using static Gloop.Game.SoftBody.Builders.Softbody;

namespace Gloop.Game.SoftBody.Builders;

/// <summary>
/// Builds the slime's soft body when its object is created: a heavy root sphere and eleven outer
/// bones, each tied to the root by a spring that holds it at the offset it was placed at. Every
/// body has frozen rotation; the root always falls and is never damped. The bodies go to the
/// slime's <see cref="PhysicsController"/>, root first.
/// </summary>
public sealed class BoneSphere : Behaviour
{
    public const float RootRadius = 0.005f;
    public const float RootMass = 10f;
    public const float ShapeRadius = 0.5f;

    private readonly List<SpringJoint> _joints = new();
    private PhysicsController _physicsController = null!;

    public GameObject root = null!;
    public GameObject x = null!, x2 = null!, y = null!, y2 = null!, z = null!, z2 = null!;
    public GameObject x2z = null!, xz2 = null!, z2x2 = null!, zx = null!, shape = null!;

    public float Spring = 100f;
    public float Damper = 0.2f;
    public float MassScale = 1f;
    public float ConnectedMassScale = 1f;
    public ColliderShape Shape;
    public float ColliderSize = 0.002f;
    public float RigidbodyMass = 1f;
    public Prefab? TemplateLine;
    public bool ViewLines = true;

    /// <summary>Linear damping of every bone but the root, per second.</summary>
    public int _drag;

    /// <summary>Impulse of the debug push <see cref="TEST"/>.</summary>
    public float _force;

    /// <summary>Gravity of the outer bones; the root always has it.</summary>
    public bool _useGravity;

    public CollisionDetectionMode _collisionDetection;

    public IReadOnlyList<SpringJoint> Joints => _joints;

    public PhysicsController PhysicsController => _physicsController;

    /// <summary>The outer bones in build order.</summary>
    public GameObject[] OuterBones => new[] { x, x2, y, y2, z, z2, x2z, xz2, z2x2, zx, shape };

    public BoneSphere SetPhysicsController(PhysicsController physicsController)
    {
        _physicsController = physicsController;
        return this;
    }

    /// <summary>A debug push: every body the toolkit made gets an upward impulse of <see cref="_force"/>.</summary>
    public void TEST()
    {
        foreach (var rb in Softbody.Of(Scene.Host).Rigidbodies) rb.AddForce(new(0f, _force, 0f), ForceMode.Impulse);
    }

    protected override void Awake()
    {
        var softbody = Softbody.Of(Scene.Host);
        softbody.Init(Shape, ColliderSize, RigidbodyMass, Spring, Damper, RigidbodyConstraints.FreezeRotation, TemplateLine, ViewLines);

        var bodies = new List<Rigidbody> { softbody.AddCollider(root, ColliderShape.Sphere, RootRadius, RootMass) };
        var outer = OuterBones;
        foreach (var bone in outer) bodies.Add(softbody.AddCollider(bone));
        foreach (var bone in outer) _joints.Add(softbody.AddSpring(bone, root));

        foreach (var rb in bodies)
        {
            rb.CollisionDetectionMode = _collisionDetection;
            rb.Drag = _drag;
            rb.UseGravity = _useGravity;
        }

        foreach (var joint in _joints)
        {
            joint.MassScale = MassScale;
            joint.ConnectedMassScale = ConnectedMassScale;
        }

        bodies[0].Drag = 0f;
        bodies[0].UseGravity = true;
        _physicsController.SetRigidBody(bodies.ToArray());
        if (shape.GetComponent<SphereCollider>() is { } shapeCollider) shapeCollider.Radius = ShapeRadius;
    }
}
