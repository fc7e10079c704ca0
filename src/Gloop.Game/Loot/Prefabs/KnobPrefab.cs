using System.Numerics;
using Gloop.Engine.Content;
using Gloop.Engine.Physics;
using Gloop.Engine.Rendering;
using Gloop.Engine.Scene;
using Gloop.Game.Core.Entities;
using Gloop.Game.Core.Prefabs;
using Gloop.Game.Loot.Configs;
using Gloop.Game.Walls.Containers;

namespace Gloop.Game.Loot.Prefabs;

/// <summary>
/// A push button standing on a wall of a map: a base, the button on it, and a trigger box around
/// both on the loot layer. Touching it pushes the button in by the placement's direction and
/// slides the wall the placement names (by its id) away by the open direction. The placement's
/// position is the middle of the base's bottom edge, so a knob placed on a ledge's top sits on it.
/// </summary>
public sealed class KnobPrefab : Prefab
{
    public static readonly Vector3 BaseSize = new(1.4f, 0.3f, 1f);
    public static readonly Vector3 ButtonSize = new(0.9f, 0.35f, 0.8f);

    /// <summary>The touch area: base and button with a little room above, so a slime resting on the button presses it.</summary>
    public static readonly Vector3 TriggerSize = new(1.5f, 1f, 1.5f);

    /// <summary>Where the button stands on its base until it is pressed.</summary>
    public static Vector3 ButtonRest => new(0, BaseSize.Y + ButtonSize.Y / 2, 0);

    private static readonly Color BaseColor = new(0.35f, 0.36f, 0.42f);
    private static readonly Color ButtonColor = new(0.95f, 0.42f, 0.25f);

    private readonly KnobPlacementConfig _placement;

    public KnobPrefab(KnobPlacementConfig placement) : base("Knob")
    {
        _placement = placement;
    }

    protected override void Build(GameObject root)
    {
        var scene = root.Scene;
        root.Layer = scene.Physics.Config.Layer(PortalPrefab.LootLayerName);
        root.Tag = "ActionAim";

        var origin = scene.CreateObject("Origin", root.Transform);
        origin.Transform.LocalPosition = new Vector3(0, BaseSize.Y / 2, 0);
        PrefabLooks.AddCubeLook(origin, BaseSize, new Material("Knob Base", BaseColor));

        var button = scene.CreateObject("Button", root.Transform);
        button.Transform.LocalPosition = ButtonRest;
        PrefabLooks.AddCubeLook(button, ButtonSize, new Material("Knob Button", ButtonColor));

        var trigger = root.AddComponent<BoxCollider>();
        trigger.Size = TriggerSize;
        trigger.Center = new Vector3(0, TriggerSize.Y / 2, 0);
        trigger.IsTrigger = true;

        var entity = root.AddComponent<KnobEntity>();
        entity.Author(EntityType.Loot, button.Transform);
        entity.Origin = origin;
        entity.Button = button;

        var linked = FindWall(root.Transform.Parent, _placement.Opens);
        root.AddComponent<LootKnobConfig>()
            .AuthorKnob(linked, _placement.Direction, _placement.OpenWallDirection)
            .Author("Knob", entity, _placement.Attractive);
    }

    /// <summary>
    /// The entity of the map's wall with this id. The maps prefab names a wall "Wall {index} {type} {id}"
    /// (a temporary wall's group carries the name); the loader has checked that the id exists.
    /// </summary>
    private Entity FindWall(Transform? map, string id)
    {
        var walls = map?.GameObject.GetComponent<MapContainer>();
        if (walls is not null)
        {
            foreach (var wall in walls.Configs)
            {
                var named = wall.WallEntity is DestroyableEntity ? wall.Transform.Parent : wall.Transform;
                var parts = named?.GameObject.Name.Split(' ', 4);
                if (parts is { Length: 4 } && parts[3] == id) return wall.WallEntity;
            }
        }

        throw new ContentException(_placement.SourceFile, _placement.JsonPath + ".opens", $"expected a wall of this map with the id \"{id}\", found none");
    }
}
