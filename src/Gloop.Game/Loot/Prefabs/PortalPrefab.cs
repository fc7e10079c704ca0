using System.Numerics;
using Gloop.Engine.Physics;
using Gloop.Engine.Rendering;
using Gloop.Engine.Scene;
using Gloop.Game.Core.Entities;
using Gloop.Game.Loot.Configs;
using Gloop.Game.Loot.Controllers;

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

    /// <summary>The swirl's radius: its bright rim lies where the trigger ends.</summary>
    public const float DiscRadius = 0.95f;

    /// <summary>Drawn flat behind the walls and the slime, after the backdrop and the walls' shadows.</summary>
    public const int SwirlQueue = RenderQueue.Geometry - 10;

    public PortalPrefab() : base("Portal")
    {
    }

    protected override void Build(GameObject root)
    {
        var scene = root.Scene;
        root.Layer = scene.Physics.Config.Layer(LootLayerName);
        root.Tag = "ActionAim";

        // A swirling disc just behind the plane of play, so the slime drawn into it stays in front.
        var body = scene.CreateObject("Body", root.Transform);
        body.Transform.LocalPosition = new Vector3(0f, 0f, 0.3f);
        body.Transform.LocalScale = new Vector3(2 * DiscRadius, 2 * DiscRadius, 1f);
        var swirl = new Material("Portal", new Color(0.62f, 0.36f, 1f), "portal") { RenderQueue = SwirlQueue };
        swirl.SetColor("_RimColor", new Color(0.92f, 0.85f, 1f));
        swirl.SetFloat(PortalSwirlController.PullProperty, 0f);
        var disc = body.AddComponent<MeshRenderer>();
        disc.Mesh = PrimitiveMesh.Quad;
        disc.Material = swirl;
        root.AddComponent<PortalSwirlController>().Material = swirl;

        var trigger = root.AddComponent<SphereCollider>();
        trigger.Radius = TriggerRadius;
        trigger.IsTrigger = true;

        var entity = root.AddComponent<Entity>().Author(EntityType.Loot, body.Transform);
        root.AddComponent<LootPortalConfig>().Author("Portal", entity, attractive: false);
    }
}
