using Gloop.Engine.Rendering;
using Gloop.Engine.Scene;

namespace Gloop.Game.Walls.Models;

/// <summary>One map: where it sits in the scene, its spawn and finish points, its camera box and its walls.</summary>
public sealed class MapModel
{
    public MapModel(int mapIndex, Transform mapTransform, Transform spawnPoint, Transform finishPoint, Bounds cameraConfiner, List<WallModel> wallModels)
    {
        MapIndex = mapIndex;
        MapTransform = mapTransform;
        SpawnPoint = spawnPoint;
        FinishPoint = finishPoint;
        CameraConfiner = cameraConfiner;
        WallModels = wallModels;
    }

    /// <summary>The map's position in the walls container's list.</summary>
    public int MapIndex { get; }

    public Transform MapTransform { get; }

    public Transform SpawnPoint { get; }

    public Transform FinishPoint { get; }

    /// <summary>The world box the follow camera's view is kept inside while this map is open.</summary>
    public Bounds CameraConfiner { get; }

    /// <summary>The map's walls, in the map's wall order.</summary>
    public List<WallModel> WallModels { get; }

    /// <summary>How near the follow camera stands while this map is open (below 1: farther, seeing more).</summary>
    public float CameraZoom { get; init; } = 1f;

    /// <summary>The fewest shots known to win the map, or null where the map gives none.</summary>
    public int? Par { get; init; }
}
