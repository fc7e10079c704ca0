using System.Numerics;
using Gloop.Engine.Physics;
using Gloop.Engine.Rendering;
using Gloop.Engine.Scene;
using Gloop.Game.Body.Controllers;
using Gloop.Game.Core.Entities;
using Gloop.Game.Loot.Configs;
using Gloop.Game.Loot.Controllers;

namespace Gloop.Game.Loot.Prefabs;

/// <summary>
/// A wooden crate the slime can hook, swallow and spit: a dynamic body on the boxes' layer that
/// stays in the plane of play and turns only about the view axis, with a solid box collider, a
/// movement controller that carries it by time (onto the hook, into the slime), and its contact
/// publisher. Its look is a "Body" child: the crate's boards and a frame of darker planks with a
/// diagonal brace on the side facing the camera.
/// </summary>
public sealed class BoxPrefab : Prefab
{
    /// <summary>The physics layer of a resting box, by name; it is layer <see cref="LootBoxController.BoxLayer"/>.</summary>
    public const string LayerName = "Boxes";

    /// <summary>The thrown boxes' and flung ragdolls' layer, by name; it is layer <see cref="LootBoxController.ThrownLayer"/>.</summary>
    public const string ThrownLayerName = "Thrown";

    public const float Side = 0.8f;

    /// <summary>Heavy enough that the spit's impulse of 60 throws it at 15 units per second.</summary>
    public const float Mass = 4f;

    private const float PlankWidth = 0.12f;
    private const float PlankDepth = 0.04f;

    private static readonly Color Boards = new(0.78f, 0.56f, 0.3f);
    private static readonly Color Planks = new(0.52f, 0.34f, 0.16f);

    private readonly bool _attractive;

    public BoxPrefab(BoxPlacementConfig placement) : this(placement.Attractive)
    {
    }

    public BoxPrefab(bool attractive = false) : base("Box")
    {
        _attractive = attractive;
    }

    protected override void Build(GameObject root)
    {
        var scene = root.Scene;
        root.Layer = scene.Physics.Config.Layer(LayerName);
        root.Tag = "ActionAim";

        var body = AddCrateLook(root, Side);

        root.AddComponent<BoxCollider>().Size = new Vector3(Side);
        var rigidbody = root.AddComponent<Rigidbody>();
        rigidbody.Mass = Mass;
        rigidbody.Constraints = RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationY;
        rigidbody.CollisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
        root.AddComponent<MovementController>().Author(MovementController.MovementType.Lerp, speed: 0f, duration: LootBoxController.AbsorbSeconds);
        root.AddComponent<CollisionController>();
        root.AddComponent<SpitController>();

        var entity = root.AddComponent<Entity>().Author(EntityType.Loot, body);
        root.AddComponent<LootBoxConfig>().Author("Box", entity, _attractive);
    }

    /// <summary>The crate's look as a "Body" child of <paramref name="obj"/>, <paramref name="side"/> across.</summary>
    public static Transform AddCrateLook(GameObject obj, float side)
    {
        var scene = obj.Scene;
        var body = scene.CreateObject("Body", obj.Transform);
        AddPart(body, "Boards", Vector3.Zero, new Vector3(side), new Material("Box Boards", Boards));

        var planks = new Material("Box Planks", Planks);
        var front = -side / 2 - PlankDepth / 2;
        var edge = side / 2 - PlankWidth / 2;
        AddPart(body, "Top", new Vector3(0, edge, front), new Vector3(side, PlankWidth, PlankDepth), planks);
        AddPart(body, "Bottom", new Vector3(0, -edge, front), new Vector3(side, PlankWidth, PlankDepth), planks);
        AddPart(body, "Left", new Vector3(-edge, 0, front), new Vector3(PlankWidth, side, PlankDepth), planks);
        AddPart(body, "Right", new Vector3(edge, 0, front), new Vector3(PlankWidth, side, PlankDepth), planks);
        var brace = AddPart(body, "Brace", new Vector3(0, 0, front), new Vector3((side - PlankWidth) * MathF.Sqrt(2f), PlankWidth, PlankDepth), planks);
        brace.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
        return body.Transform;
    }

    private static Transform AddPart(GameObject parent, string name, Vector3 position, Vector3 size, Material material)
    {
        var part = parent.Scene.CreateObject(name, parent.Transform);
        part.Transform.LocalPosition = position;
        part.Transform.LocalScale = size;
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Mesh = PrimitiveMesh.Cube;
        renderer.Material = material;
        return part.Transform;
    }
}
