using System.Numerics;
using Gloop.Engine.Physics;
using Gloop.Engine.Rendering;
using Gloop.Engine.Scene;
using Gloop.Game.Core.Entities;
using Gloop.Game.Loot.Configs;

namespace Gloop.Game.Loot.Prefabs;

/// <summary>
/// The one exit portal of the scene: a loot object with a trigger sphere on the loot layer. It is
/// built once, off every map; each opened map moves it to its finish point.
/// </summary>
public sealed class PortalPrefab : Prefab
{
    /// <summary>The physics layer of loot, by its name in the physics configuration.</summary>
    public const string LootLayerName = "Loot";

    public const float TriggerRadius = 0.8f;

    public PortalPrefab() : base("Portal")
    {
    }

    protected override void Build(GameObject root)
    {
        var scene = root.Scene;
        root.Layer = scene.Physics.Config.Layer(LootLayerName);
        root.Tag = "ActionAim";

        var body = scene.CreateObject("Body", root.Transform);
        body.Transform.LocalScale = new Vector3(2 * TriggerRadius, 2 * TriggerRadius, 0.2f);
        var ring = body.AddComponent<MeshRenderer>();
        ring.Mesh = PrimitiveMesh.Sphere;
        ring.Material = new Material("Portal", new Color(0.55f, 0.3f, 0.9f));

        // A smaller disc off centre on the facing side, so a mirrored portal looks mirrored.
        var glint = scene.CreateObject("Glint", root.Transform);
        glint.Transform.LocalPosition = new Vector3(0.35f, 0.2f, -0.15f);
        glint.Transform.LocalScale = new Vector3(0.45f, 0.45f, 0.05f);
        var glintRenderer = glint.AddComponent<MeshRenderer>();
        glintRenderer.Mesh = PrimitiveMesh.Sphere;
        glintRenderer.Material = new Material("Portal Glint", new Color(0.85f, 0.75f, 1f));

        var trigger = root.AddComponent<SphereCollider>();
        trigger.Radius = TriggerRadius;
        trigger.IsTrigger = true;

        var entity = root.AddComponent<Entity>().Author(EntityType.Loot, body.Transform);
        root.AddComponent<LootPortalConfig>().Author("Portal", entity, attractive: false);
    }
}
