using System.Numerics;
using System.Runtime.InteropServices;
using Gloop.Engine.Scene;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Gloop.Engine.Physics;

/// <summary>
/// The physics of one scene. Every fixed step it moves the bodies that were moved by code to their
/// transforms, runs the solver, writes the dynamic bodies' poses back to their transforms, and then
/// tells the behaviours about contacts that began or ended: collisions (at least one side a dynamic
/// body) and trigger overlaps (at least one side with a body). Stepping is single-threaded and
/// uses no randomness, so a run replays exactly. The contacts of one step are told in a fixed order:
/// collision enters, collision exits, trigger enters, trigger exits, each by the order in which the
/// two colliders joined the physics (the older collider's pairs first, each pair told to the older
/// collider first), never in the order of the library's pools or hashes.
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    /// <summary>The smallest size a shape is given, so that a collider scaled to zero stays valid.</summary>
    internal const float MinimumSize = 1e-4f;

    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<Collider> _bodyColliders = new();
    private readonly List<Transform> _movedStatics = new(64);
    private readonly List<Collider> _triggers = new();
    private readonly List<SpringJoint> _joints = new();
    private readonly Dictionary<ulong, Collider> _byShapeId = new();
    private readonly PairSet _collisionPairs = new();
    private readonly PairSet _collisionPairsNext = new();
    private readonly PairSet _triggerPairs = new();
    private readonly PairSet _triggerPairsNext = new();
    // Room for the contacts of a busy step is made at once, so that play does not grow these lists.
    private readonly List<ContactEvent> _events = new(64);
    private readonly List<ContactPoint> _points = new(256);
    private readonly List<Collision> _collisions = new(64);
    private int _collisionsUsed;
    private readonly List<Behaviour> _receivers = new(16);
    private readonly List<IDynamicTreeProxy> _candidates = new(64);
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private readonly World.WorldStep _solveSprings;
    private PhysicsConfig? _config;
    private World? _world;
    private Vector3 _gravity = new(0f, -9.81f, 0f);
    private float _dt = 0.02f;
    private int _nextId = 1;
    private int _rayMask;
    private bool _rayHitsTriggers;
    private bool _disposed;

    public PhysicsWorld(Scene.Scene scene)
    {
        Scene = scene;
        for (var i = 0; i < _collisions.Capacity; i++) _collisions.Add(new Collision());
        _rayPre = RayPreFilter;
        _rayPost = RayPostFilter;
        _solveSprings = SolveSprings;
    }

    public Scene.Scene Scene { get; }

    /// <summary>Layers, collision matrix and solver settings (from the content's physics configuration).</summary>
    public PhysicsConfig Config
    {
        get => _config ??= Scene.Host.PhysicsConfig;
        set
        {
            if (_world is not null) throw new InvalidOperationException("The physics configuration is fixed once bodies exist.");
            _config = value;
        }
    }

    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            _gravity = value;
            if (_world is not null) _world.Gravity = value.ToJ();
        }
    }

    /// <summary>
    /// Bytes the physics library allocated on this thread inside its steps (and when a body's motion
    /// type or its sweeping changes) so far. It sizes its contact pools and each body's contact sets the first time
    /// bodies meet and then reuses them, so this grows while a level is first played and then stays;
    /// the game's own code is not counted.
    /// </summary>
    public long LibraryAllocatedBytes { get; private set; }

    /// <summary>Adds what the library allocated in a call made outside the step (a body switched between moved by code and dynamic).</summary>
    internal void CountLibraryAllocation(long bytes) => LibraryAllocatedBytes += bytes;

    /// <summary>Bodies taking part in physics now.</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>Collision shapes made so far: one per collider joining, and one each time a collider's layer or its place in its body changes.</summary>
    public long ShapesBuilt { get; private set; }

    /// <summary>Colliders taking part in physics now.</summary>
    public int ColliderCount => _colliders.Count;

    /// <summary>
    /// Casts a ray and reports the nearest collider it strikes on the layers of <paramref name="layerMask"/>.
    /// A collider that contains the origin is not struck. Triggers are struck unless
    /// <paramref name="hitTriggers"/> is false. Transforms moved since the last step are taken into account.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = -1, bool hitTriggers = true)
    {
        hit = default;
        if (_world is null || !(maxDistance > 0f)) return false;
        var lengthSquared = direction.LengthSquared();
        if (lengthSquared < 1e-20f) return false;
        SyncTransforms();

        var dir = (direction / MathF.Sqrt(lengthSquared)).ToJ();
        var from = origin.ToJ();
        _rayMask = layerMask;
        _rayHitsTriggers = hitTriggers;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        var found = float.IsPositiveInfinity(maxDistance)
            ? _world.DynamicTree.RayCast(from, dir, _rayPre, _rayPost, out proxy, out normal, out lambda)
            : _world.DynamicTree.RayCast(from, dir, maxDistance, _rayPre, _rayPost, out proxy, out normal, out lambda);
        if (!found || proxy is not IColliderShape shape) return false;

        hit = new RaycastHit(shape.Owner, origin + dir.ToV() * lambda, normal.ToV(), lambda);
        return true;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = -1,
        bool hitTriggers = true) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, hitTriggers);

    /// <summary>
    /// Moves the bodies and colliders whose transforms were changed by code to where the transforms
    /// say. Kinematic bodies moved with <see cref="Rigidbody.MovePosition"/> are left for the next
    /// step to move (rays see them where the last step left them).
    /// </summary>
    public void SyncTransforms()
    {
        if (_world is null) return;
        foreach (var rb in _bodies)
        {
            if (rb.Transform.Version != rb.SyncedVersion && !rb.Driven) Teleport(rb);
        }

        foreach (var c in _bodyColliders)
        {
            if (c.Shape is null) continue;
            if (c.Transform.Version != c.SeenVersion || c.GameObject.Layer != c.Layer) RefreshCollider(c);
        }

        // Static colliders are looked at only when their transform has moved (or their layer
        // changed), so a map's static walls cost nothing per step however many there are.
        for (var i = 0; i < _movedStatics.Count; i++)
        {
            var t = _movedStatics[i];
            t.StaticMovePending = false;
            var statics = t.StaticColliders;
            if (statics is null) continue;
            for (var k = 0; k < statics.Count; k++)
            {
                var c = statics[k];
                if (c.Shape is not null && c.World == this && (c.Transform.Version != c.SeenVersion || c.GameObject.Layer != c.Layer)) RefreshCollider(c);
            }
        }

        _movedStatics.Clear();
    }

    internal void OnStaticColliderMoved(Transform t) => _movedStatics.Add(t);

    /// <summary>One fixed step of the simulation, followed by the contact callbacks.</summary>
    internal void Step(float dt)
    {
        if (_world is null || _disposed) return;
        if (dt != _dt)
        {
            _dt = dt;
            foreach (var rb in _bodies) ApplyDamping(rb);
        }

        SyncTransforms();
        foreach (var rb in _bodies)
        {
            if (rb.PendingAcceleration == Vector3.Zero) continue;
            if (!rb.IsKinematic) rb.Handle!.Velocity += (rb.PendingAcceleration * dt).ToJ();
            rb.PendingAcceleration = Vector3.Zero;
        }

        Drive(dt);
        GateContinuousDetection(dt);
        PrepareJoints();
        // Collisions handed out in the last step are reused from here on.
        _collisionsUsed = 0;
        var before = GC.GetAllocatedBytesForCurrentThread();
        _world.Step(dt, multiThread: false);
        LibraryAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        WriteBack();
        CollectCollisions();
        CollectTriggers();
        Deliver();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var c in _colliders.ToArray()) RemoveCollider(c);
        foreach (var rb in _bodies.ToArray()) RemoveBody(rb);
        foreach (var j in _joints) j.World = null;
        _joints.Clear();
        _world?.Dispose();
        _world = null;
    }

    // ----- registration -------------------------------------------------------------------------

    internal void AddBody(Rigidbody rb)
    {
        if (rb.Handle is not null || _disposed) return;
        var world = EnsureWorld();
        var body = world.CreateRigidBody();
        body.Tag = rb;
        rb.Handle = body;
        rb.World = this;
        var t = rb.Transform;
        body.Position = t.Position.ToJ();
        body.Orientation = t.Rotation.ToJ();
        rb.SyncedVersion = t.Version;
        rb.SyncedLocalRotation = t.LocalRotation;
        rb.WrittenOrientation = body.Orientation;
        body.Friction = 0.5f;
        body.Restitution = 0f;
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = rb.UseGravity;
        body.AllowedMotion = Rigidbody.AllowedMotionOf(rb.Constraints);
        // Continuous detection is switched on step by step, for the steps in which the body is fast (GateContinuousDetection).
        body.EnableCcd = false;
        ApplyDamping(rb);
        ApplyMass(rb);
        var (linear, angular) = rb.TakeStoredVelocity();
        if (!rb.IsKinematic)
        {
            body.Velocity = linear.ToJ();
            body.AngularVelocity = angular.ToJ();
        }

        rb.Depth = DepthOf(t);
        var at = _bodies.Count;
        while (at > 0 && _bodies[at - 1].Depth > rb.Depth) at--;
        _bodies.Insert(at, rb);

        // Colliders below this body that were static, or held by a body further up, now belong to it.
        foreach (var c in rb.GameObject.GetComponentsInChildren<Collider>())
        {
            if (c.World != this || c.Body == rb || c.FindBody(includeUnregistered: false) != rb) continue;
            Detach(c);
            Attach(c, rb);
        }
    }

    internal void RemoveBody(Rigidbody rb)
    {
        var body = rb.Handle;
        if (body is null) return;
        var held = rb.Colliders.ToArray();
        foreach (var c in held) Detach(c);
        _world!.Remove(body);
        rb.Handle = null;
        rb.World = null;
        rb.SyncedVersion = -1;
        rb.Driven = false;
        rb.WasDriven = false;
        _bodies.Remove(rb);

        // Colliders that stay in physics fall to the next body up, or become static.
        foreach (var c in held)
        {
            if (c.World == this && c.GameObject.ActiveInHierarchy) Attach(c, c.FindBody(includeUnregistered: false));
        }
    }

    internal void AddCollider(Collider c)
    {
        if (c.World is not null || _disposed) return;
        EnsureWorld();
        c.World = this;
        if (c.Id == 0) c.Id = _nextId++;
        c.Layer = c.GameObject.Layer;
        _colliders.Add(c);
        if (c.IsTrigger) _triggers.Add(c);
        Attach(c, c.FindBody(includeUnregistered: false));
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.World != this) return;
        Detach(c);
        _colliders.Remove(c);
        _triggers.Remove(c);
        // A collider that leaves physics ends its contacts silently, as a destroyed object would.
        _collisionPairs.RemoveAll(c);
        _triggerPairs.RemoveAll(c);
        c.World = null;
    }

    internal void AddJoint(SpringJoint joint)
    {
        if (joint.World is not null || _disposed) return;
        joint.World = this;
        _joints.Add(joint);
    }

    internal void RemoveJoint(SpringJoint joint)
    {
        if (joint.World != this) return;
        _joints.Remove(joint);
        joint.World = null;
        joint.Body = null;
    }

    internal void OnColliderChanged(Collider c, bool triggerChanged)
    {
        if (c.World != this) return;
        if (triggerChanged)
        {
            if (c.IsTrigger) _triggers.Add(c);
            else _triggers.Remove(c);
        }

        if (c.Shape is null) return;
        // A new shape drops the solver's contacts of the old one, so a collider turned into a trigger stops pushing at once.
        DropShape(c);
        BuildShape(c);
    }

    internal void ApplyMass(Rigidbody rb) => rb.Handle!.SetMassInertia(rb.Mass);

    internal void ApplyDamping(Rigidbody rb)
    {
        rb.Handle!.Damping = (DampingPerStep(rb.Drag, _dt), DampingPerStep(rb.AngularDrag, _dt));

        static float DampingPerStep(float perSecond, float dt) => Math.Clamp(1f - 1f / (1f + perSecond * dt), 0f, 1f);
    }

    private World EnsureWorld()
    {
        if (_world is not null) return _world;
        var config = Config;
        var world = new World
        {
            Gravity = _gravity.ToJ(),
            SubstepCount = config.Substeps,
            SolverIterations = (config.SolverIterations, config.RelaxationIterations),
            CcdIterations = config.CcdIterations,
            // Nothing falls asleep by itself: the library's own sleeping and waking goes through its
            // islands in an order that depends on object hash codes, so a run would not play the
            // same in every process. Static walls are put to sleep as they are made (Attach).
            AllowDeactivation = false,
            // Contacts that begin in the same step are made in the order of the library's pair set,
            // whose hash is seeded anew in every process; the solver would then meet them in a
            // different order in each process (pieces of a broken prop lying against each other
            // drift apart in the sixth digit). The deterministic mode solves them in an order of
            // their own, so a run plays bit for bit the same in every process.
            SolveMode = SolveMode.Deterministic,
            BroadPhaseFilter = new LayerFilter(config),
            NarrowPhaseFilter = new PlaneContactFilter(),
        };
        world.PreSubStep += _solveSprings;
        _world = world;
        return world;
    }

    private void Attach(Collider c, Rigidbody? rb)
    {
        c.Body = rb;
        if (rb is null)
        {
            var body = _world!.CreateRigidBody();
            body.Tag = c;
            body.MotionType = MotionType.Static;
            body.Position = c.Transform.Position.ToJ();
            body.Orientation = c.Transform.Rotation.ToJ();
            body.Friction = 0.5f;
            body.Restitution = 0f;
            c.StaticBody = body;
            (c.Transform.StaticColliders ??= new List<Collider>(1)).Add(c);
        }
        else
        {
            rb.Colliders.Add(c);
            _bodyColliders.Add(c);
        }

        BuildShape(c);
        // A static wall sleeps from the start: bodies still meet it, but the step does not move or
        // check it, so a map's cost does not grow with its static walls.
        if (c.StaticBody is { } wall) _world!.ForceSleepIsland(wall.Island);
    }

    private void Detach(Collider c)
    {
        if (c.Shape is not null) DropShape(c);
        if (c.StaticBody is not null)
        {
            _world!.Remove(c.StaticBody);
            c.StaticBody = null;
            c.Transform.StaticColliders?.Remove(c);
        }
        else if (c.Body is not null)
        {
            c.Body.Colliders.Remove(c);
            _bodyColliders.Remove(c);
            if (c.Body.Handle is not null) ApplyMass(c.Body);
        }

        c.Body = null;
    }

    private void BuildShape(Collider c)
    {
        ShapesBuilt++;
        var host = c.HostBody!;
        var g = GeometryOf(c);
        RigidBodyShape shape = g.HasOffset
            ? new OwnedOffsetShape(c, c.CreateShape(g.Size, owned: false), g.Translation.ToJ(),
                JMatrix.CreateFromQuaternion(g.Rotation.ToJ()))
            : c.CreateShape(g.Size, owned: true);
        host.AddShape(shape, MassInertiaUpdateMode.Preserve);
        _byShapeId[shape.ShapeId] = c;
        c.Shape = shape;
        c.Geometry = g;
        c.SeenVersion = c.Transform.Version;
        c.Layer = c.GameObject.Layer;
        if (c.Body is not null) ApplyMass(c.Body);
    }

    private void DropShape(Collider c)
    {
        var shape = c.Shape!;
        c.HostBody!.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        _byShapeId.Remove(shape.ShapeId);
        c.Shape = null;
    }

    private static ColliderGeometry GeometryOf(Collider c)
    {
        var t = c.Transform;
        var scale = t.LossyScale;
        var size = c.WorldSize(Vector3.Abs(scale));
        var rb = c.Body;
        if (rb is null || ReferenceEquals(rb.Transform, t))
        {
            return new ColliderGeometry(size, c.Center * scale, Quaternion.Identity);
        }

        // A collider on a child object: its place in the body's frame (the body's orientation, unscaled).
        var bt = rb.Transform;
        var inverse = Quaternion.Inverse(bt.Rotation);
        var translation = Vector3.Transform(t.TransformPoint(c.Center) - bt.Position, inverse);
        return new ColliderGeometry(size, translation, Quaternion.Normalize(inverse * t.Rotation));
    }

    private void RefreshCollider(Collider c)
    {
        var t = c.Transform;
        c.SeenVersion = t.Version;
        if (c.GameObject.Layer != c.Layer || !GeometryOf(c).Near(c.Geometry))
        {
            // A new layer needs a new shape, which drops the contacts the old layer allowed.
            if (c.GameObject.Layer != c.Layer || !TryResize(c, GeometryOf(c)))
            {
                DropShape(c);
                BuildShape(c);
            }
        }

        if (c.StaticBody is { } body)
        {
            var p = t.Position.ToJ();
            var q = t.Rotation.ToJ();
            var before = GC.GetAllocatedBytesForCurrentThread();
            if (!p.Equals(body.Position)) body.Position = p;
            if (!q.Equals(body.Orientation)) body.Orientation = q;
            LibraryAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
    }

    /// <summary>
    /// Gives a collider that only changed size (a box or ball growing or shrinking with its scale)
    /// its new size on the shape it has, so that a scale animated every frame makes no new shape
    /// every step; false when its place in its body changed too, which needs a new shape.
    /// </summary>
    private bool TryResize(Collider c, ColliderGeometry g)
    {
        if (g.HasOffset || c.Geometry.HasOffset) return false;
        switch (c.Shape)
        {
            case BoxShape box when c is BoxCollider:
                box.Size = g.Size.ToJ();
                break;
            case SphereShape sphere when c is SphereCollider:
                sphere.Radius = g.Size.X;
                break;
            default:
                return false;
        }

        c.Geometry = g;
        if (c.Body?.Handle is not null) ApplyMass(c.Body);
        return true;
    }

    private static int DepthOf(Transform t)
    {
        var depth = 0;
        for (var p = t.Parent; p is not null; p = p.Parent) depth++;
        return depth;
    }

    // ----- stepping -----------------------------------------------------------------------------

    /// <summary>
    /// Moves a body to where its transform now is. A body whose rotation is frozen about every axis
    /// is not turned by a turning parent: when only the parent turned (its own local rotation is
    /// as it was), it keeps its orientation and its transform is turned back to it. Turning the
    /// transform itself still turns the body.
    /// </summary>
    private void Teleport(Rigidbody rb)
    {
        var body = rb.Handle!;
        var t = rb.Transform;
        var p = t.Position.ToJ();
        var q = t.Rotation.ToJ();
        // Moving a body drops its contacts, which the library returns to a pool that may grow.
        var before = GC.GetAllocatedBytesForCurrentThread();
        if (!p.Equals(body.Position)) body.Position = p;
        if (!q.Equals(body.Orientation))
        {
            var rotationFrozen = (rb.Constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
            if (rotationFrozen && t.LocalRotation == rb.SyncedLocalRotation) t.Rotation = body.Orientation.ToQ();
            else body.Orientation = q;
        }

        LibraryAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        rb.WrittenOrientation = body.Orientation;
        rb.SyncedLocalRotation = t.LocalRotation;
        rb.SyncedVersion = t.Version;
    }

    /// <summary>
    /// Gives each kinematic body moved with <see cref="Rigidbody.MovePosition"/> the velocities that
    /// take it from where it is to its transform's pose in <paramref name="dt"/>; a body driven last
    /// step and not since comes to rest.
    /// </summary>
    private void Drive(float dt)
    {
        foreach (var rb in _bodies)
        {
            if (!rb.IsKinematic) continue;
            var body = rb.Handle!;
            if (rb.Driven)
            {
                var t = rb.Transform;
                body.Velocity = ((t.Position - body.Position.ToV()) / dt).ToJ();
                body.AngularVelocity = AngularVelocityBetween(body.Orientation.ToQ(), t.Rotation, dt).ToJ();
                rb.Driven = false;
                rb.WasDriven = true;
            }
            else if (rb.WasDriven)
            {
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
                rb.WasDriven = false;
            }
        }
    }

    /// <summary>
    /// Sweeps a body set for continuous detection only in a step in which it may travel more than
    /// <see cref="PhysicsConfig.CcdTravel"/> of its thinnest collider's half size: its speed now, plus
    /// what gravity adds in the step.
    /// </summary>
    private void GateContinuousDetection(float dt)
    {
        var share = Config.CcdTravel;
        var gravityGain = _gravity.Length() * dt;
        // The library sizes its list of sweeping bodies the first time many sweep at once.
        var before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var rb in _bodies)
        {
            var body = rb.Handle!;
            if (rb.CollisionDetectionMode == CollisionDetectionMode.Discrete)
            {
                if (body.EnableCcd) body.EnableCcd = false;
                continue;
            }

            var half = float.PositiveInfinity;
            foreach (var c in rb.Colliders)
            {
                if (c.Shape is not null) half = MathF.Min(half, c.ThinnestHalf(c.Geometry.Size));
            }

            var speed = body.Velocity.ToV().Length() + (rb.UseGravity && !rb.IsKinematic ? gravityGain : 0f);
            var fast = share <= 0f || (!float.IsPositiveInfinity(half) && speed * dt > share * half);
            if (body.EnableCcd != fast) body.EnableCcd = fast;
        }

        LibraryAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>The world angular velocity that turns <paramref name="from"/> into <paramref name="to"/> in <paramref name="dt"/>.</summary>
    internal static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float dt)
    {
        var turn = Quaternion.Normalize(to * Quaternion.Conjugate(from));
        if (turn.W < 0f) turn = Quaternion.Negate(turn);
        var axis = new Vector3(turn.X, turn.Y, turn.Z);
        var sine = axis.Length();
        if (sine < 1e-9f) return Vector3.Zero;
        return axis / sine * (2f * MathF.Atan2(sine, turn.W) / dt);
    }

    private void WriteBack()
    {
        foreach (var rb in _bodies)
        {
            if (rb.IsKinematic)
            {
                // A driven body has travelled to the pose its transform already shows.
                if (rb.WasDriven) rb.SyncedVersion = rb.Transform.Version;
                continue;
            }

            var body = rb.Handle!;
            var t = rb.Transform;
            var p = body.Position.ToV();
            if (p != t.Position) t.Position = p;
            var q = body.Orientation;
            if (!q.Equals(rb.WrittenOrientation))
            {
                t.Rotation = q.ToQ();
                rb.WrittenOrientation = q;
            }

            rb.SyncedLocalRotation = t.LocalRotation;
            rb.SyncedVersion = t.Version;
        }
    }

    private void PrepareJoints()
    {
        foreach (var j in _joints)
        {
            var rb = j.Body;
            if (rb is null || rb.IsDestroyed || !ReferenceEquals(rb.GameObject, j.GameObject)) rb = j.Body = j.GetComponent<Rigidbody>();
            if (rb is null) continue;
            j.ScaledAnchor = j.Anchor * rb.Transform.LossyScale;
            if (j.ConnectedBody is { } other) j.ScaledConnectedAnchor = j.ConnectedAnchor * other.Transform.LossyScale;
        }
    }

    /// <summary>
    /// The springs, once per sub-step, solved implicitly so that stiff springs stay stable: each
    /// spring changes the two velocities by the impulse that backward Euler gives for its force.
    /// </summary>
    private void SolveSprings(TimeStep step)
    {
        var h = step.SubstepDt;
        foreach (var j in _joints)
        {
            var a = j.Body?.Handle;
            if (a is null || !j.Enabled) continue;
            var other = j.ConnectedBody;
            var b = other?.Handle;
            if (other is not null && b is null) continue;

            var wa = a.MotionType == MotionType.Dynamic ? 1f / (j.Body!.Mass * j.MassScale) : 0f;
            var wb = b is not null && b.MotionType == MotionType.Dynamic ? 1f / (other!.Mass * j.ConnectedMassScale) : 0f;
            var w = wa + wb;
            if (w <= 0f) continue;

            var pa = a.Position.ToV() + Vector3.Transform(j.ScaledAnchor, a.Orientation.ToQ());
            var va = a.Velocity.ToV();
            Vector3 pb, vb;
            if (b is not null)
            {
                pb = b.Position.ToV() + Vector3.Transform(j.ScaledConnectedAnchor, b.Orientation.ToQ());
                vb = b.Velocity.ToV();
            }
            else
            {
                pb = j.ConnectedAnchor;
                vb = Vector3.Zero;
            }

            var k = j.Spring;
            var stiffDamping = j.Damper + h * k;
            var impulse = -h * (k * (pa - pb) + stiffDamping * (va - vb)) / (1f + w * h * stiffDamping);
            // Written straight into the body's state: the velocity property also moves the body in the
            // broad phase at once, which the step does anyway, and that was most of a spring's cost.
            if (wa > 0f) a.Data.Velocity = (va + impulse * wa).ToJ();
            if (wb > 0f) b!.Data.Velocity = (vb - impulse * wb).ToJ();
        }
    }

    // ----- contacts -----------------------------------------------------------------------------

    private void CollectCollisions()
    {
        var next = _collisionPairsNext;
        next.Clear();
        foreach (ref var cd in _world!.RawData.Contacts)
        {
            // A pair touches while a contact is valid, and also when one only held the bodies apart in
            // the last solve: a fast body that continuous detection stops just short of a wall touches it.
            if (SlotsOf(cd.UsageMask) == 0) continue;
            if (!_byShapeId.TryGetValue(cd.Key.Key1, out var a) || !_byShapeId.TryGetValue(cd.Key.Key2, out var b)) continue;
            if (!HasFinitePose(a.HostBody!) || !HasFinitePose(b.HostBody!)) continue;
            var key = PairKey(a, b);
            if (!next.Add(a, b, key) || _collisionPairs.Contains(key)) continue;
            var (pointsA, pointsB) = ContactPointsOf(ref cd);
            _events.Add(a.Id < b.Id
                ? new ContactEvent(ContactKind.CollisionEnter, a, b, pointsA, pointsB, key)
                : new ContactEvent(ContactKind.CollisionEnter, b, a, pointsB, pointsA, key));
        }

        foreach (var pair in _collisionPairs.Pairs)
        {
            if (!next.Contains(pair.Key)) _events.Add(Unordered(ContactKind.CollisionExit, pair));
        }

        _collisionPairs.CopyFrom(next);
    }

    /// <summary>The contact slots to report: the valid ones, or else the ones the last solve used.</summary>
    private static uint SlotsOf(uint usageMask)
    {
        var valid = usageMask & ContactData.MaskContactAll;
        return valid != 0 ? valid : (usageMask >> 4) & ContactData.MaskContactAll;
    }

    /// <summary>Adds the contact's points as each side sees them to the step's point list, A's first, then B's.</summary>
    private (PointRange ForA, PointRange ForB) ContactPointsOf(ref ContactData cd)
    {
        var slots = SlotsOf(cd.UsageMask);
        var count = System.Numerics.BitOperations.PopCount(slots);
        var startA = _points.Count;
        var startB = startA + count;
        CollectionsMarshal.SetCount(_points, startB + count);
        var points = CollectionsMarshal.AsSpan(_points);
        var p1 = cd.Body1.Data.Position.ToV();
        var p2 = cd.Body2.Data.Position.ToV();
        var n = 0;
        for (var i = 0; i < 4; i++)
        {
            if ((slots & (1u << i)) == 0) continue;
            ref var c = ref ContactAt(ref cd, i);
            var onA = p1 + c.RelativePosition1.ToV();
            var onB = p2 + c.RelativePosition2.ToV();
            // The library's normal points from the first body toward the second.
            var normal = c.Normal.ToV();
            var separation = Vector3.Dot(onB - onA, normal);
            var point = (onA + onB) * 0.5f;
            points[startA + n] = new ContactPoint(point, -normal, separation);
            points[startB + n] = new ContactPoint(point, normal, separation);
            n++;
        }

        return (new PointRange(startA, count), new PointRange(startB, count));
    }

    private static ref ContactData.Contact ContactAt(ref ContactData cd, int index)
    {
        switch (index)
        {
            case 0: return ref cd.Contact0;
            case 1: return ref cd.Contact1;
            case 2: return ref cd.Contact2;
            default: return ref cd.Contact3;
        }
    }

    private void CollectTriggers()
    {
        var next = _triggerPairsNext;
        next.Clear();
        var tree = _world!.DynamicTree;
        var config = Config;
        foreach (var t in _triggers)
        {
            var shape = t.Shape;
            var host = t.HostBody;
            if (shape is null || host is null || !HasFinitePose(host)) continue;
            var orientation = host.Orientation;
            var position = host.Position;
            shape.CalculateBoundingBox(orientation, position, out var box);
            _candidates.Clear();
            var sink = new ProxySink(_candidates);
            tree.Query(ref sink, in box);
            foreach (var proxy in _candidates)
            {
                if (proxy is not IColliderShape { Owner: var o } || ReferenceEquals(o, t)) continue;
                // Two triggers meet once: the one registered first looks after the pair.
                if (o.IsTrigger && o.Id < t.Id) continue;
                var otherHost = o.HostBody;
                if (otherHost is null || ReferenceEquals(otherHost, host) || !HasFinitePose(otherHost)) continue;
                if (t.Body is null && o.Body is null) continue;
                if (!config.Collides(t.Layer, o.Layer)) continue;
                var otherShape = (RigidBodyShape)proxy;
                var otherOrientation = otherHost.Orientation;
                var otherPosition = otherHost.Position;
                if (!NarrowPhase.Overlap(in shape, in otherShape, in orientation, in otherOrientation, in position, in otherPosition)) continue;
                var key = PairKey(t, o);
                if (next.Add(t, o, key) && !_triggerPairs.Contains(key))
                {
                    _events.Add(Unordered(ContactKind.TriggerEnter, new Pair(t, o, key)));
                }
            }
        }

        _candidates.Clear();
        foreach (var pair in _triggerPairs.Pairs)
        {
            if (!next.Contains(pair.Key)) _events.Add(Unordered(ContactKind.TriggerExit, pair));
        }

        _triggerPairs.CopyFrom(next);
    }

    /// <summary>
    /// False for a body that has blown up (a place or rotation that is no number, or infinite): it
    /// is nowhere, so it touches nothing and leaves whatever it touched. Every overlap test passes a
    /// NaN through (no comparison with it is true, so no box or shape is found apart from it).
    /// </summary>
    private static bool HasFinitePose(RigidBody body)
    {
        var p = body.Position;
        var q = body.Orientation;
        return float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z)
            && float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
    }

    /// <summary>An event without contact points, its older collider first.</summary>
    private static ContactEvent Unordered(ContactKind kind, Pair pair) => pair.A.Id < pair.B.Id
        ? new ContactEvent(kind, pair.A, pair.B, default, default, pair.Key)
        : new ContactEvent(kind, pair.B, pair.A, default, default, pair.Key);

    private void Deliver()
    {
        // Sorting with a comparison delegate made once allocates nothing (a comparer object would be wrapped anew each time).
        if (_events.Count > 1) _events.Sort(EventOrder);
        for (var i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            switch (e.Kind)
            {
                case ContactKind.CollisionEnter:
                case ContactKind.CollisionExit:
                    SendCollision(e.A, e.B, e.PointsA, e.Kind == ContactKind.CollisionEnter);
                    SendCollision(e.B, e.A, e.PointsB, e.Kind == ContactKind.CollisionEnter);
                    break;
                default:
                    SendTrigger(e.A, e.B, e.Kind == ContactKind.TriggerEnter);
                    SendTrigger(e.B, e.A, e.Kind == ContactKind.TriggerEnter);
                    break;
            }
        }

        _events.Clear();
        _points.Clear();
    }

    private void SendCollision(Collider self, Collider other, PointRange points, bool enter)
    {
        var start = _receivers.Count;
        GatherReceivers(self);
        if (_receivers.Count == start) return;
        if (_collisionsUsed == _collisions.Count) _collisions.Add(new Collision());
        var collision = _collisions[_collisionsUsed++];
        collision.Set(self, other, CollectionsMarshal.AsSpan(_points).Slice(points.Start, points.Count));
        for (var i = start; i < _receivers.Count; i++)
        {
            var r = _receivers[i];
            if (!r.IsActiveAndEnabled) continue;
            if (enter) r.OnCollisionEnter(collision);
            else r.OnCollisionExit(collision);
        }

        _receivers.RemoveRange(start, _receivers.Count - start);
    }

    private void SendTrigger(Collider self, Collider other, bool enter)
    {
        var start = _receivers.Count;
        GatherReceivers(self);
        for (var i = start; i < _receivers.Count; i++)
        {
            var r = _receivers[i];
            if (!r.IsActiveAndEnabled) continue;
            if (enter) r.OnTriggerEnter(other);
            else r.OnTriggerExit(other);
        }

        _receivers.RemoveRange(start, _receivers.Count - start);
    }

    /// <summary>The behaviours told about a contact of <paramref name="c"/>: those on its object, then those on its body's object.</summary>
    private void GatherReceivers(Collider c)
    {
        if (c.IsDestroyed) return;
        GatherFrom(c.GameObject);
        var body = c.AttachedRigidbody;
        if (body is not null && !ReferenceEquals(body.GameObject, c.GameObject)) GatherFrom(body.GameObject);

        void GatherFrom(GameObject obj)
        {
            var components = obj.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Behaviour { Callbacks.Contacts: true } b && b.IsActiveAndEnabled) _receivers.Add(b);
            }
        }
    }

    private static long PairKey(Collider a, Collider b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    // ----- ray filters --------------------------------------------------------------------------

    private bool RayPreFilter(IDynamicTreeProxy proxy) =>
        proxy is IColliderShape { Owner: var c } && (_rayMask & (1 << c.Layer)) != 0 && (_rayHitsTriggers || !c.IsTrigger);

    // A ray that starts inside a collider does not strike it.
    private static bool RayPostFilter(DynamicTree.RayCastResult result) => result.Lambda > 0f;

    private enum ContactKind
    {
        CollisionEnter,
        CollisionExit,
        TriggerEnter,
        TriggerExit,
    }

    private readonly record struct ContactEvent(ContactKind Kind, Collider A, Collider B, PointRange PointsA, PointRange PointsB, long Key);

    /// <summary>Where one side's points of a contact lie in the step's point list; empty for an ended contact.</summary>
    private readonly record struct PointRange(int Start, int Count);

    /// <summary>By kind, then by pair: the pair key puts the older collider's id in its high half.</summary>
    private static readonly Comparison<ContactEvent> EventOrder =
        static (x, y) => x.Kind != y.Kind ? ((int)x.Kind).CompareTo((int)y.Kind) : x.Key.CompareTo(y.Key);

    private readonly record struct Pair(Collider A, Collider B, long Key);

    /// <summary>Pairs in the order they were found, with a set for look-ups; reused step after step.</summary>
    private sealed class PairSet
    {
        private readonly HashSet<long> _keys = new(64);

        public List<Pair> Pairs { get; } = new(64);

        public bool Contains(long key) => _keys.Contains(key);

        public bool Add(Collider a, Collider b, long key)
        {
            if (!_keys.Add(key)) return false;
            Pairs.Add(new Pair(a, b, key));
            return true;
        }

        public void Clear()
        {
            _keys.Clear();
            Pairs.Clear();
        }

        public void CopyFrom(PairSet other)
        {
            Clear();
            foreach (var p in other.Pairs) Add(p.A, p.B, p.Key);
        }

        public void RemoveAll(Collider c)
        {
            for (var i = Pairs.Count - 1; i >= 0; i--)
            {
                var p = Pairs[i];
                if (!ReferenceEquals(p.A, c) && !ReferenceEquals(p.B, c)) continue;
                _keys.Remove(p.Key);
                Pairs.RemoveAt(i);
            }
        }
    }

    private struct ProxySink(List<IDynamicTreeProxy> list) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item) => list.Add(item);
    }

    /// <summary>
    /// Lays a contact's normal into the play plane when neither body can leave it. Two shapes that
    /// overlap deeply can report their shortest way apart along the depth axis (a box the hook pulls
    /// into a bone); neither body can move that way, so the solver divided the push by almost
    /// nothing and flung the bone hundreds of thousands of units, or made it NaN. Laid into the
    /// plane, the push is what the overlap in the plane asks for; a contact with no direction in
    /// the plane at all is dropped. Normals within a hair of the plane are left as they are.
    /// </summary>
    private sealed class PlaneContactFilter : INarrowPhaseFilter
    {
        /// <summary>The depth part of a unit normal above which it is laid into the plane.</summary>
        private const float OutOfPlane = 1e-3f;

        /// <summary>The in-plane length below which a normal has no direction in the plane.</summary>
        private const float NoDirection = 1e-3f;

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (MathF.Abs(normal.Z) <= OutOfPlane || !HeldInPlane(shapeA.RigidBody) || !HeldInPlane(shapeB.RigidBody)) return true;
            var length = MathF.Sqrt(normal.X * normal.X + normal.Y * normal.Y);
            if (length < NoDirection) return false;
            normal = new JVector(normal.X / length, normal.Y / length, 0f);
            return true;
        }

        // Walls (static) and moving walls (kinematic) only ever move in the plane.
        private static bool HeldInPlane(RigidBody? body) =>
            body is not null && (body.MotionType != MotionType.Dynamic || (body.AllowedMotion & MotionAxes.LinearZ) == 0);
    }

    /// <summary>Keeps pairs out of the solver when the collision matrix separates their layers, or when either is a trigger.</summary>
    private sealed class LayerFilter(PhysicsConfig config) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not IColliderShape { Owner: var a } || proxyB is not IColliderShape { Owner: var b }) return true;
            return !a.IsTrigger && !b.IsTrigger && config.Collides(a.Layer, b.Layer);
        }
    }
}
