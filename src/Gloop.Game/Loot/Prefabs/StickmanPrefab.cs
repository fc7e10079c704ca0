using System.Numerics;
using Gloop.Engine.Physics;
using Gloop.Engine.Rendering;
using Gloop.Engine.Scene;
using Gloop.Game.Body.Controllers;
using Gloop.Game.Body.Face;
using Gloop.Game.Core.Entities;
using Gloop.Game.Loot.Configs;
using Gloop.Game.Loot.Controllers;

namespace Gloop.Game.Loot.Prefabs;

/// <summary>
/// A stickman enemy standing with its feet at the placement's position. The prefab's root holds
/// the patrol points (so they stay put) and the walker, the stickman's entity on the loot layer:
/// a trigger box around the figure, the movement controller that walks it from point to point,
/// the patrol, the facing and ragdoll controller, the animator and the figure it poses. Under the
/// walker: the jointed figure ("Body" at the hips: legs, torso, head with an eye, arms, the right
/// hand striking with a puff of particles); the field of view on the sight layer, a faint cone
/// from the eyes forward and a little down, felt by three trigger boxes that follow the cone's
/// widening; and the ragdoll, switched off until the stickman dies: six limbs on the thrown layer
/// sprung to the torso, each an enemy entity.
/// <para>
/// The walker faces along its forward axis (+z), which its facing turns to ±x, the plane of play:
/// the camera sees the figure from the side. A stickman without patrol points stands guard facing
/// the placement's side.
/// </para>
/// </summary>
public sealed class StickmanPrefab : Prefab
{
    public const string SightLayerName = "Sight";

    /// <summary>Walking speed in units per second.</summary>
    public const float Speed = 1.5f;

    /// <summary>Height of the hips above the feet; the slime swallowing a stickman takes this height.</summary>
    public const float HipHeight = 0.95f;

    public static readonly Vector3 TriggerSize = new(0.7f, 2.1f, 0.7f);

    /// <summary>The eyes, from the feet: where the field of view starts.</summary>
    public static readonly Vector3 EyePosition = new(0f, 1.75f, 0.2f);

    /// <summary>How far ahead the stickman sees, and the half-height of its view at that distance.</summary>
    public const float SightLength = 4.5f;

    public const float SightRadius = 1.3f;

    /// <summary>Degrees the field of view looks down from the horizontal.</summary>
    public const float SightTilt = 10f;

    /// <summary>Impulse given to each limb of a flung ragdoll.</summary>
    public const float RagdollForce = 5f;

    public const float RagdollSpring = 400f;
    public const float RagdollDamper = 6f;

    public const float WalkSeconds = 0.8f;
    public const float HitSeconds = 0.6f;

    /// <summary>Where in the hit clip the blow lands and the hand's particles burst.</summary>
    public const float HitEventTime = 0.7f;

    private static readonly Color Skin = new(0.82f, 0.24f, 0.26f);
    private static readonly Color Head = new(0.93f, 0.42f, 0.38f);
    private static readonly Color Eye = new(0.08f, 0.08f, 0.1f);
    private static readonly Color Dead = new(0.48f, 0.48f, 0.54f);
    private static readonly Color Sight = new(1f, 0.86f, 0.35f, 0.2f);

    /// <summary>The limbs of the figure and the ragdoll, from the hips: name, joint, centre below the joint, look size, mesh.</summary>
    private static readonly (string Name, Vector3 Joint, Vector3 Centre, Vector3 Size, PrimitiveMesh Mesh)[] Limbs =
    {
        ("LegL", new(0.08f, 0f, 0f), new(0f, -0.47f, 0f), new(0.18f, 0.38f, 0.18f), PrimitiveMesh.Capsule),
        ("LegR", new(-0.08f, 0f, 0f), new(0f, -0.47f, 0f), new(0.18f, 0.38f, 0.18f), PrimitiveMesh.Capsule),
        ("Torso", new(0f, 0f, 0f), new(0f, 0.36f, 0f), new(0.26f, 0.26f, 0.26f), PrimitiveMesh.Capsule),
        ("Head", new(0f, 0.77f, 0f), new(0f, 0.24f, 0f), new(0.48f, 0.48f, 0.48f), PrimitiveMesh.Sphere),
        ("ArmL", new(0.16f, 0.66f, 0f), new(0f, -0.32f, 0f), new(0.14f, 0.27f, 0.14f), PrimitiveMesh.Capsule),
        ("ArmR", new(-0.16f, 0.66f, 0f), new(0f, -0.32f, 0f), new(0.14f, 0.27f, 0.14f), PrimitiveMesh.Capsule),
    };

    private readonly IReadOnlyList<Vector3> _points;
    private readonly bool _facesLeft;
    private readonly bool _attractive;

    public StickmanPrefab(StickmanPlacementConfig placement) : this(placement.Points, placement.FacesLeft, placement.Attractive)
    {
    }

    /// <param name="points">The patrol points in the parent's space: none for a guard, else two.</param>
    public StickmanPrefab(IReadOnlyList<Vector3> points, bool facesLeft = false, bool attractive = false) : base("Stickman")
    {
        _points = points;
        _facesLeft = facesLeft;
        _attractive = attractive;
    }

    protected override void Build(GameObject root)
    {
        var scene = root.Scene;
        var layers = scene.Physics.Config;
        var lootLayer = layers.Layer(PortalPrefab.LootLayerName);

        var points = new List<Transform>();
        var map = root.Transform.Parent;
        for (var i = 0; i < _points.Count; i++)
        {
            var point = scene.CreateObject($"Point {i}", root.Transform);
            point.Transform.Position = map?.TransformPoint(_points[i]) ?? _points[i];
            points.Add(point.Transform);
        }

        var walker = scene.CreateObject("Walker", root.Transform);
        walker.Layer = lootLayer;
        walker.Tag = "EnemyAim";
        walker.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (_facesLeft ? -90f : 90f) * MathF.PI / 180f);

        var materials = new Dictionary<string, Material>
        {
            ["Skin"] = new("Stickman", Skin),
            ["Head"] = new("Stickman Head", Head),
        };
        var dead = new Material("Stickman Dead", Dead);

        var (body, figure, hand) = BuildFigure(walker, materials);
        var viewField = BuildViewField(walker, layers.Layer(SightLayerName));
        var (ragdoll, ragdollController, ragdollBodies) = BuildRagdoll(walker, layers.Layer(BoxPrefab.ThrownLayerName), materials, dead);

        var trigger = walker.AddComponent<BoxCollider>();
        trigger.Size = TriggerSize;
        trigger.Center = new Vector3(0, TriggerSize.Y / 2, 0);
        trigger.IsTrigger = true;

        if (points.Count > 0) walker.AddComponent<MovementController>().Author(MovementController.MovementType.MoveTowards, Speed, 0f);
        walker.AddComponent<AIController>();
        var animator = walker.AddComponent<Animator>();
        animator.Controller = BuildAnimations(hand, guard: points.Count == 0);
        figure.Animator = animator;
        walker.AddComponent<StickmanController>().Author(ragdoll, ragdollController, ragdollBodies, RagdollForce);
        walker.AddComponent<CollisionController>();

        var entity = walker.AddComponent<Entity>().Author(EntityType.Loot, body);
        walker.AddComponent<LootStickmanConfig>().AuthorStickman(points, viewField).Author("Stickman", entity, _attractive);
    }

    private static AnimatorController BuildAnimations(HandAnimatorController hand, bool guard)
    {
        var hit = new AnimatorState("Hit", HitSeconds).AddEvent(HitEventTime, hand.PlayParticle);
        var controller = new AnimatorController("Stickman")
            .AddState("Walk", WalkSeconds, loop: true)
            .AddState("Idle", 2f, loop: true)
            .AddState("Turn", LootStickmanController.TurnSeconds, next: "Walk")
            .AddState(hit)
            .AddTransition("Walk", "Turn", "Turn");
        controller.DefaultState = guard ? "Idle" : "Walk";
        return controller;
    }

    /// <summary>The posed figure under the walker; returns its hips ("Body"), its poser and the striking hand.</summary>
    private static (Transform Body, StickmanFigureController Figure, HandAnimatorController Hand) BuildFigure(GameObject walker, Dictionary<string, Material> materials)
    {
        var scene = walker.Scene;
        var body = scene.CreateObject("Body", walker.Transform);
        body.Transform.LocalPosition = new Vector3(0, HipHeight, 0);
        var figure = walker.AddComponent<StickmanFigureController>();
        figure.Figure = body.Transform;
        HandAnimatorController hand = null!;
        foreach (var (name, joint, centre, size, mesh) in Limbs)
        {
            var pivot = scene.CreateObject(name, body.Transform);
            pivot.Transform.LocalPosition = joint;
            var look = AddLook(pivot, centre, size, mesh, materials[name == "Head" ? "Head" : "Skin"]);
            switch (name)
            {
                case "LegL": figure.LeftLeg = pivot.Transform; break;
                case "LegR": figure.RightLeg = pivot.Transform; break;
                case "ArmL": figure.LeftArm = pivot.Transform; break;
                case "ArmR":
                    figure.RightArm = pivot.Transform;
                    hand = BuildHand(pivot);
                    break;
                case "Head":
                    AddEye(look);
                    break;
            }
        }

        return (body.Transform, figure, hand);
    }

    private static HandAnimatorController BuildHand(GameObject arm)
    {
        var hand = arm.Scene.CreateObject("Hand", arm.Transform);
        hand.Transform.LocalPosition = new Vector3(0, -0.68f, 0);
        var puff = arm.Scene.CreateObject("Puff", hand.Transform).AddComponent<ParticleEffect>();
        puff.Count = 14;
        puff.Speed = 2.5f;
        puff.Lifetime = 0.45f;
        puff.Size = 0.1f;
        puff.Color = new Color(1f, 0.9f, 0.6f);
        var controller = hand.AddComponent<HandAnimatorController>();
        controller.Particles = puff;
        return controller;
    }

    private static void AddEye(Transform head)
    {
        var eye = head.GameObject.Scene.CreateObject("Eye", head);
        eye.Transform.LocalPosition = new Vector3(0f, 0.12f, 0.42f);
        eye.Transform.LocalScale = new Vector3(0.22f);
        var renderer = eye.AddComponent<MeshRenderer>();
        renderer.Mesh = PrimitiveMesh.Sphere;
        renderer.Material = new Material("Stickman Eye", Eye);
    }

    /// <summary>
    /// The field of view from the eyes: a faint cone drawn over the play, and three trigger boxes
    /// along it, each as high as the cone at its far end, so that what the cone covers is seen.
    /// </summary>
    private static CollisionController BuildViewField(GameObject walker, int sightLayer)
    {
        var scene = walker.Scene;
        var view = scene.CreateObject("ViewField", walker.Transform);
        view.Layer = sightLayer;
        view.Transform.LocalPosition = EyePosition;
        view.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, SightTilt * MathF.PI / 180f);

        var cone = scene.CreateObject("Cone", view.Transform);
        cone.Layer = sightLayer;
        // The cone opens along +y; turned, it opens forward (+z) and its base's height is the view's.
        cone.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        cone.Transform.LocalScale = new Vector3(0.1f, SightLength, 2f * SightRadius);
        var renderer = cone.AddComponent<MeshRenderer>();
        renderer.Mesh = PrimitiveMesh.Cone;
        renderer.Material = new Material("Stickman Sight", Sight) { RenderQueue = RenderQueue.Transparent };

        const int segments = 3;
        const float start = 0.2f;
        var step = (SightLength - start) / segments;
        for (var i = 0; i < segments; i++)
        {
            var far = start + (i + 1) * step;
            var box = view.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(1.2f, 2f * SightRadius * far / SightLength, step);
            box.Center = new Vector3(0f, 0f, far - step / 2f);
        }

        var sensor = view.AddComponent<CollisionController>();
        sensor.FindEntityInParents = true;
        return sensor;
    }

    /// <summary>
    /// The ragdoll: the figure's limbs as bodies on the thrown layer, sprung to the torso at their
    /// joints, built at a quarter of their size under a holder of scale 4 (the scale a flung ragdoll
    /// is given), inactive until it is flung.
    /// </summary>
    private static (GameObject Ragdoll, RagdollController Controller, List<Rigidbody> Bodies) BuildRagdoll(
        GameObject walker, int thrownLayer, Dictionary<string, Material> materials, Material dead)
    {
        var scene = walker.Scene;
        var ragdoll = scene.CreateObject("Ragdoll", walker.Transform);
        ragdoll.Layer = thrownLayer;
        ragdoll.Transform.LocalScale = new Vector3(StickmanController.RagdollScale);
        const float q = 1f / StickmanController.RagdollScale;
        var hips = new Vector3(0, HipHeight, 0);

        var bodies = new List<Rigidbody>();
        var renderers = new List<Renderer>();
        var parts = new Dictionary<string, GameObject>();
        foreach (var (name, joint, centre, size, mesh) in Limbs)
        {
            var part = scene.CreateObject(name, ragdoll.Transform);
            part.Layer = thrownLayer;
            part.Transform.LocalPosition = (hips + joint + centre) * q;
            var look = AddLook(part, Vector3.Zero, size * q, mesh, materials[name == "Head" ? "Head" : "Skin"]);
            look.GameObject.Layer = thrownLayer;
            renderers.Add(look.GetComponent<MeshRenderer>()!);
            if (mesh == PrimitiveMesh.Sphere)
            {
                part.AddComponent<SphereCollider>().Radius = size.X / 2f * q;
            }
            else
            {
                // A capsule of scale s is s.x across and 2 s.y + s.x long.
                part.AddComponent<BoxCollider>().Size = new Vector3(size.X, 2f * size.Y + size.X, size.Z) * q;
            }

            var rigidbody = part.AddComponent<Rigidbody>();
            rigidbody.Mass = name == "Torso" ? 0.6f : 0.3f;
            rigidbody.Constraints = RigidbodyConstraints.FreezePositionZ;
            rigidbody.CollisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
            part.AddComponent<Entity>().Author(EntityType.Enemy, part.Transform);
            bodies.Add(rigidbody);
            parts[name] = part;
        }

        var torso = parts["Torso"];
        foreach (var (name, joint, centre, _, _) in Limbs)
        {
            if (name == "Torso") continue;
            var spring = parts[name].AddComponent<SpringJoint>();
            spring.Anchor = -centre * q;
            spring.ConnectedBody = torso.GetComponent<Rigidbody>();
            spring.Spring = RagdollSpring;
            spring.Damper = RagdollDamper;
        }

        var contacts = torso.AddComponent<CollisionController>();
        var controller = torso.AddComponent<RagdollController>();
        controller.CollisionController = contacts;
        controller.DeadMaterial = dead;
        controller.Entity = torso.GetComponent<Entity>();
        controller.Limbs.AddRange(renderers);
        ragdoll.SetActive(false);
        return (ragdoll, controller, bodies);
    }

    private static Transform AddLook(GameObject obj, Vector3 position, Vector3 size, PrimitiveMesh mesh, Material material)
    {
        var look = obj.Scene.CreateObject("Look", obj.Transform);
        look.Transform.LocalPosition = position;
        look.Transform.LocalScale = size;
        var renderer = look.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        return look.Transform;
    }
}
