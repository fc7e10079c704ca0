using System.Numerics;
using BenchmarkDotNet.Attributes;
using Gloop.Engine;
using Gloop.Engine.Content;
using Gloop.Engine.Physics;
using Gloop.Engine.Scene;
using Gloop.Engine.Storage;
using Gloop.Game.Body.Prefabs;
using Gloop.Game.SoftBody.Builders;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Gloop.Bench;

/// <summary>
/// One fixed step (0.02 s) of the slime resting on one of 100 static walls: through the engine's
/// physics layer (transform sync, springs, the solver, write-back, contact and trigger reports),
/// and as the bare library step of the same world: the same 13 bodies (the 12 bones and the hook),
/// shapes, masses, drags, motion locks, continuous detection, friction and restitution, springs and
/// layer filter. The difference is what the layer costs. Both are warmed up for three seconds so the
/// slime is at rest.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBench
{
    private const float Step = 0.02f;
    private const int Walls = 100;

    private GameHost _host = null!;
    private PhysicsWorld _physics = null!;
    private World _bare = null!;
    private BareSpring[] _springs = null!;

    [GlobalSetup]
    public void Setup()
    {
        var content = new ContentLibrary(ContentLibrary.DefaultRoot);
        _host = new GameHost(new MemoryKeyValueStore(), content);
        _host.Services.Register(new Softbody());
        _host.Scenes.Register(0, _ => { });
        var scene = _host.Scenes.LoadScene(0);
        var wallsLayer = scene.Physics.Config.Layer("Walls");
        foreach (var (centre, size) in WallLayout())
        {
            var wall = scene.CreateObject("wall");
            wall.Layer = wallsLayer;
            wall.Transform.Position = centre;
            wall.AddComponent<BoxCollider>().Size = size;
        }

        scene.Instantiate(new SlimePrefab(), new Vector3(0, 1f, 0), Quaternion.Identity);
        _physics = scene.Physics;
        for (var i = 0; i < 150; i++) _host.Tick(Step);

        BuildBare(scene.Physics.Config, PhysicsControllerBodies(scene));
        for (var i = 0; i < 150; i++) _bare.Step(Step, false);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        _bare.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void BareLibraryStep() => _bare.Step(Step, false);

    [Benchmark]
    public void EnginePhysicsStep() => _physics.Step(Step);

    /// <summary>A 10 × 10 grid of walls 3 apart in the play plane; the slime rests on the one at the origin.</summary>
    private static IEnumerable<(Vector3 Centre, Vector3 Size)> WallLayout()
    {
        for (var i = 0; i < Walls; i++)
        {
            var x = (i % 10 - 5) * 3f;
            var top = (i / 10 - 5) * 3f;
            yield return (new Vector3(x, top - 0.25f, 0f), new Vector3(2f, 0.5f, 2f));
        }
    }

    /// <summary>Every body the slime has: its bones and its hook.</summary>
    private static List<Rigidbody> PhysicsControllerBodies(Scene scene) => scene.FindAll<Rigidbody>().ToList();

    /// <summary>The same world without the engine: bodies set up as the layer sets them up, the springs solved the same way.</summary>
    private void BuildBare(PhysicsConfig config, List<Rigidbody> slime)
    {
        _bare = new World
        {
            SubstepCount = config.Substeps,
            SolverIterations = (config.SolverIterations, config.RelaxationIterations),
            CcdIterations = config.CcdIterations,
            AllowDeactivation = false,
        };

        foreach (var (centre, size) in WallLayout())
        {
            var wall = _bare.CreateRigidBody();
            wall.AddShape(new BoxShape(size.X, size.Y, size.Z));
            wall.Position = new JVector(centre.X, centre.Y, centre.Z);
            wall.MotionType = MotionType.Static;
            wall.Friction = 0.5f;
            wall.Restitution = 0f;
        }

        _bare.Gravity = new JVector(0f, -9.81f, 0f);
        var bodies = new Dictionary<Rigidbody, JBody>();
        foreach (var rb in slime)
        {
            var body = _bare.CreateRigidBody();
            var radius = rb.GetComponent<SphereCollider>()!.Radius * rb.Transform.LossyScale.X;
            body.AddShape(new SphereShape(radius), MassInertiaUpdateMode.Preserve);
            body.SetMassInertia(rb.Mass);
            var p = rb.Position;
            body.Position = new JVector(p.X, p.Y, p.Z);
            body.AffectedByGravity = rb.UseGravity;
            body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
            body.AllowedMotion = Rigidbody.AllowedMotionOf(rb.Constraints);
            body.Friction = 0.5f;
            body.Restitution = 0f;
            body.EnableCcd = rb.CollisionDetectionMode != CollisionDetectionMode.Discrete;
            body.Damping = (1f - 1f / (1f + rb.Drag * Step), 1f - 1f / (1f + rb.AngularDrag * Step));
            bodies[rb] = body;
        }

        // The slime's bones overlap by design and never touch each other or the hook.
        var slimeBodies = bodies.Values.ToHashSet();
        _bare.BroadPhaseFilter = new SkipPairs(slimeBodies);

        _springs = slime.Select(rb => rb.GetComponent<SpringJoint>()).OfType<SpringJoint>()
            .Select(j => new BareSpring(bodies[j.GetComponent<Rigidbody>()!], bodies[j.ConnectedBody!],
                (j.ConnectedAnchor * j.ConnectedBody!.Transform.LossyScale), j.Spring, j.Damper,
                1f / j.GetComponent<Rigidbody>()!.Mass, 1f / j.ConnectedBody.Mass))
            .ToArray();
        _bare.PreSubStep += SolveBareSprings;
    }

    private void SolveBareSprings(TimeStep step)
    {
        var h = step.SubstepDt;
        foreach (var s in _springs)
        {
            var a = s.Body;
            var b = s.Connected;
            var pa = a.Position;
            var pb = b.Position + s.ConnectedAnchor;
            var va = a.Velocity;
            var vb = b.Velocity;
            var w = s.InverseMass + s.ConnectedInverseMass;
            var stiffDamping = s.Damper + h * s.Spring;
            var impulse = (-h / (1f + w * h * stiffDamping)) * (s.Spring * (pa - pb) + stiffDamping * (va - vb));
            a.Velocity = va + impulse * s.InverseMass;
            b.Velocity = vb - impulse * s.ConnectedInverseMass;
        }
    }

    private sealed record BareSpring(JBody Body, JBody Connected, JVector ConnectedAnchor, float Spring, float Damper,
        float InverseMass, float ConnectedInverseMass)
    {
        public BareSpring(JBody body, JBody connected, Vector3 anchor, float spring, float damper, float inverseMass, float connectedInverseMass)
            : this(body, connected, new JVector(anchor.X, anchor.Y, anchor.Z), spring, damper, inverseMass, connectedInverseMass) { }
    }

    private sealed class SkipPairs(HashSet<JBody> slime) : Jitter2.Collision.IBroadPhaseFilter
    {
        public bool Filter(Jitter2.Collision.IDynamicTreeProxy proxyA, Jitter2.Collision.IDynamicTreeProxy proxyB) =>
            proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b
            || !slime.Contains(a.RigidBody) || !slime.Contains(b.RigidBody);
    }
}
