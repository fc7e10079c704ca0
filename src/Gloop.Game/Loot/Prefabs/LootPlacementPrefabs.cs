using Gloop.Engine.Content;
using Gloop.Engine.Scene;
using Gloop.Game.Loot.Configs;
using Gloop.Game.Walls.Configs;

namespace Gloop.Game.Loot.Prefabs;

/// <summary>
/// The prefab of each loot kind a map can place. A kind that has no prefab yet is refused when
/// the content is read, naming the map file and the placement, so a map never silently loses loot.
/// </summary>
public static class LootPlacementPrefabs
{
    // Each loot kind adds its prefab here as it is built: the placement gives its pose and fields.
    private static readonly Dictionary<LootKindEnum, Func<LootPlacementConfig, Prefab>> Prefabs = new()
    {
        [LootKindEnum.Box] = p => new BoxPrefab((BoxPlacementConfig)p),
        [LootKindEnum.Knob] = p => new KnobPrefab((KnobPlacementConfig)p),
        [LootKindEnum.Star] = p => new StarPrefab((StarPlacementConfig)p),
        [LootKindEnum.Stickman] = p => new StickmanPrefab((StickmanPlacementConfig)p),
        [LootKindEnum.Pipe] = p => new PipePrefab((PipePlacementConfig)p),
        [LootKindEnum.Destroyable] = p => new DestroyablePrefab((DestroyablePlacementConfig)p),
    };

    public static bool CanPlace(LootKindEnum kind) => Prefabs.ContainsKey(kind);

    /// <summary>Refuses any placement of a kind with no prefab.</summary>
    public static void CheckPlaceable(IEnumerable<MapConfig> maps)
    {
        foreach (var map in maps)
        {
            foreach (var placement in map.Loot)
            {
                if (CanPlace(placement.Kind)) continue;
                var placeable = Prefabs.Count == 0 ? "none yet" : string.Join(", ", Prefabs.Keys);
                throw new ContentException(placement.SourceFile, placement.JsonPath + ".kind",
                    $"expected a loot kind this game can place ({placeable}), found \"{placement.Kind}\"");
            }
        }
    }

    /// <summary>A copy of the placement's loot under <paramref name="parent"/>, at the placement's pose.</summary>
    public static GameObject Place(LootPlacementConfig placement, Transform parent)
    {
        var prefab = Prefabs[placement.Kind](placement);
        var scene = parent.GameObject.Scene;
        var rotation = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitZ, placement.Angle * MathF.PI / 180f);
        return scene.Instantiate(prefab, parent.TransformPoint(placement.Position), rotation, parent);
    }
}
