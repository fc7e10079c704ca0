using Gloop.Engine.Rendering;
using Gloop.Engine.Scene;

namespace Gloop.Game.Walls.Containers;

/// <summary>Authored on a map's root object: its points, its camera box and its walls.</summary>
public sealed class MapContainer : Component
{
    private readonly List<WallContainer> _configs = new();
    private int _index;
    private Transform _spawnPoint = null!;
    private Transform _finishPoint = null!;
    private Bounds _cameraConfiner;

    /// <summary>The authored number of the map; the map index used by the game is its position in the walls container.</summary>
    public int Index => _index;

    public Transform SpawnPoint => _spawnPoint;

    public Transform FinishPoint => _finishPoint;

    public IReadOnlyList<WallContainer> Configs => _configs;

    public Bounds CameraConfiner => _cameraConfiner;

    /// <summary>The fewest shots known to win the map, or null where the map gives none.</summary>
    public int? Par { get; set; }

    /// <summary>How near the follow camera stands while the map is open (below 1: farther, seeing more).</summary>
    public float CameraZoom { get; set; } = 1f;

    public MapContainer Author(int index, Transform spawnPoint, Transform finishPoint, Bounds cameraConfiner)
    {
        _index = index;
        _spawnPoint = spawnPoint;
        _finishPoint = finishPoint;
        _cameraConfiner = cameraConfiner;
        return this;
    }

    /// <summary>Fills the wall list with every wall below this map whose object is active, in hierarchy order.</summary>
    public void FindWalls()
    {
        _configs.Clear();
        foreach (var wall in GameObject.GetComponentsInChildren<WallContainer>(includeInactive: true))
        {
            if (IsActiveBelowMap(wall.GameObject)) _configs.Add(wall);
        }
    }

    // The map itself may be switched off in the scene; a wall counts as long as it and its parents up to the map are on.
    private bool IsActiveBelowMap(GameObject obj)
    {
        for (var t = obj.Transform; t is not null && t != Transform; t = t.Parent)
        {
            if (!t.GameObject.ActiveSelf) return false;
        }

        return true;
    }
}
