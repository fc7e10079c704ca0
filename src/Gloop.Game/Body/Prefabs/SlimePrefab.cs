using System.Numerics;
using Gloop.Engine.Physics;
using Gloop.Engine.Scene;
using Gloop.Game.Body.Controllers;
using Gloop.Game.Core.Entities;
using Gloop.Game.SoftBody.Builders;

namespace Gloop.Game.Body.Prefabs;

/// <summary>
/// The slime: a root object with its <see cref="SlimeEntity"/>, <see cref="PhysicsController"/> and
/// <see cref="BoneSphere"/>; the armature carrying the central bone and the eleven outer bones
/// around it (the entity's bones), each with a <see cref="CollisionController"/>; the hook (its sphere, body and
/// collision component come with its flight, <see cref="SlimeAimParts"/>) and the swallowed-shape
/// overlays. The soft body gives the bones their colliders, bodies and springs on creation.
/// <para>
/// Scales: the soft body's sizes are fixed in bone units (a root radius of 0.005, a <c>shape</c>
/// radius of 0.5), so the root and the outer bones are scaled by <see cref="BoneScale"/> (the root
/// sphere is 0.5 across its radius) while <c>shape</c> keeps scale 1 (radius 0.5). The slime is
/// one unit across: the root and <c>shape</c> fill it, the outer bones sit
/// <see cref="BoneOffset"/> out with radius <see cref="Tuning"/>.ColliderSize × <see cref="BoneScale"/>.
/// The overlays are scaled to 0.02 (box) and 0.034 (stickman) by the player manager; they hang
/// under a holder of scale <see cref="OverlaysScale"/> below the root, so a unit box shows 0.6
/// across and a unit-high stickman 1.0 high.
/// </para>
/// </summary>
public sealed class SlimePrefab : Prefab
{
    /// <summary>Scale of the root and outer bones.</summary>
    public const float BoneScale = 100f;

    /// <summary>Scale of the overlays' holder under the root (its world scale is this × <see cref="BoneScale"/>).</summary>
    public const float OverlaysScale = 0.3f;

    /// <summary>Distance of the outer bones from the central one.</summary>
    public const float BoneOffset = 0.35f;

    private const float Diagonal = BoneOffset * 0.70710678f;

    /// <summary>The outer bones in build order, with their resting offsets from the central bone.</summary>
    public static readonly (string Name, Vector3 Offset)[] OuterBones =
    {
        ("x", new Vector3(BoneOffset, 0f, 0f)),
        ("x2", new Vector3(-BoneOffset, 0f, 0f)),
        ("y", new Vector3(0f, BoneOffset, 0f)),
        ("y2", new Vector3(0f, -BoneOffset, 0f)),
        ("z", new Vector3(0f, 0f, BoneOffset)),
        ("z2", new Vector3(0f, 0f, -BoneOffset)),
        ("x2z", new Vector3(-Diagonal, 0f, Diagonal)),
        ("xz2", new Vector3(Diagonal, 0f, -Diagonal)),
        ("z2x2", new Vector3(-Diagonal, 0f, -Diagonal)),
        ("zx", new Vector3(Diagonal, 0f, Diagonal)),
        ("shape", Vector3.Zero),
    };

    public SlimePrefab() : this(SlimeTuning.Default) { }

    public SlimePrefab(SlimeTuning tuning) : base("Slime")
    {
        Tuning = tuning;
    }

    public SlimeTuning Tuning { get; }

    protected override void Build(GameObject root)
    {
        var scene = root.Scene;
        var layers = scene.Physics.Config;
        var slimeLayer = layers.Layer("Slime");
        var hookLayer = layers.Layer("Hook");

        var armature = scene.CreateObject("Armature", root.Transform);
        var centre = scene.CreateObject("root", armature.Transform);
        centre.Layer = slimeLayer;
        centre.Transform.LocalScale = new Vector3(BoneScale);

        var bones = new GameObject[OuterBones.Length];
        for (var i = 0; i < OuterBones.Length; i++)
        {
            var (name, offset) = OuterBones[i];
            var bone = scene.CreateObject(name, armature.Transform);
            bone.Layer = slimeLayer;
            bone.Transform.LocalPosition = offset;
            if (name != "shape") bone.Transform.LocalScale = new Vector3(BoneScale);
            bones[i] = bone;
        }

        // The hook's sphere and body are added with its flight (SlimeAimParts), from the hook's settings.
        var hook = scene.CreateObject("Hook", root.Transform);
        hook.Layer = hookLayer;

        var overlays = scene.CreateObject("Overlays", centre.Transform);
        overlays.Transform.LocalScale = new Vector3(OverlaysScale);
        var boxShape = scene.CreateObject("BoxShape", overlays.Transform);
        boxShape.Transform.LocalScale = Vector3.Zero;
        var stickmanShape = scene.CreateObject("StickmanShape", overlays.Transform);
        stickmanShape.Transform.LocalScale = Vector3.Zero;
        var starShape = scene.CreateObject("StarShape", overlays.Transform);
        starShape.SetActive(false);

        var entity = root.AddComponent<SlimeEntity>();
        entity.Author(EntityType.Player, armature.Transform);
        entity.Root = centre;
        entity.Hook = hook;
        entity.BoxShape = boxShape;
        entity.StickmanShape = stickmanShape;
        entity.StarShape = starShape;
        entity.Armature = armature;
        entity.Bones = bones;
        entity.ObjectsToHide.Add(armature);
        entity.ObjectsToHide.Add(hook);

        var physics = root.AddComponent<PhysicsController>().Author(Tuning.DefaultConstraints, hook);
        root.AddComponent<SlimeIntegrityController>();

        // The soft body is created before the bones' collision components, so that they find the colliders it adds.
        var t = Tuning;
        var body = root.AddComponent<BoneSphere>().SetPhysicsController(physics);
        body.root = centre;
        (body.x, body.x2, body.y, body.y2, body.z, body.z2) = (bones[0], bones[1], bones[2], bones[3], bones[4], bones[5]);
        (body.x2z, body.xz2, body.z2x2, body.zx, body.shape) = (bones[6], bones[7], bones[8], bones[9], bones[10]);
        body.Spring = t.Spring;
        body.Damper = t.Damper;
        body.MassScale = t.MassScale;
        body.ConnectedMassScale = t.ConnectedMassScale;
        body.Shape = Softbody.ColliderShape.Sphere;
        body.ColliderSize = t.ColliderSize;
        body.RigidbodyMass = t.RigidbodyMass;
        body.ViewLines = t.ViewLines;
        body.TemplateLine = t.TemplateLine;
        body._drag = t.Drag;
        body._force = t.TestForce;
        body._useGravity = t.UseGravity;
        body._collisionDetection = t.CollisionDetection;

        foreach (var bone in entity.Bones) bone.AddComponent<CollisionController>();
        // The root's sphere is the slime's outer surface as much as the bones', and it is the one that
        // meets a wall first when the hook pulls the slime: its contacts count like a bone's.
        centre.AddComponent<CollisionController>();
    }
}

/// <summary>
/// The slime's authored physics values. The bones are light beside the root (3.3 against 10), so
/// that the hook's pull on the root carries them, and their springs move them as if they weighed a
/// twentieth of that (the joints' mass scale): a bone follows the root within a few hundredths of
/// a second and gravity sags it by only a couple of millimetres. The springs are damped to about
/// four fifths of critical, so the blob gives one soft wobble and settles; the bones have no drag
/// of their own, which would make them trail behind in flight. Every body sweeps between steps, so that no flight at hook speeds passes through a wall.
/// </summary>
public sealed record SlimeTuning
{
    public static readonly SlimeTuning Default = new();

    public float Spring { get; init; } = 100f;
    public float Damper { get; init; } = 2f;

    /// <summary>
    /// The springs move an outer bone as if it were this much of its mass: 20 times as briskly as
    /// its own weight would let them, so that under a hook's pull of some 60 units a second the
    /// bones keep up with the root and the blob stays whole. The root feels them at their full mass.
    /// </summary>
    public float MassScale { get; init; } = 0.05f;
    public float ConnectedMassScale { get; init; } = 1f;

    /// <summary>Radius of an outer bone in bone units (× <see cref="SlimePrefab.BoneScale"/> in the world).</summary>
    public float ColliderSize { get; init; } = 0.0015f;

    public float RigidbodyMass { get; init; } = 0.3f;

    /// <summary>Linear damping of the outer bones, per second.</summary>
    public int Drag { get; init; }

    public bool UseGravity { get; init; } = true;

    public CollisionDetectionMode CollisionDetection { get; init; } = CollisionDetectionMode.ContinuousDynamic;

    /// <summary>Restored by every release: no turning, and the slime stays in the play plane.</summary>
    public RigidbodyConstraints DefaultConstraints { get; init; } =
        RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionZ;

    /// <summary>Debug lines along the springs, drawn with <see cref="TemplateLine"/>; off in the game.</summary>
    public bool ViewLines { get; init; }

    public Prefab? TemplateLine { get; init; }

    /// <summary>Impulse of the soft body's debug push.</summary>
    public float TestForce { get; init; } = 5f;
}
