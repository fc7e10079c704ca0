using Gloop.Game.Core.Entities;
using Gloop.Game.Walls.Containers;
using Gloop.Game.Walls.Models;
using R3;

namespace Gloop.Game.Walls.Adapters;

/// <summary>Owns the models of every map and wall, and which map is open.</summary>
public sealed class WallsAdapter
{
    private readonly WallsContainer _wallsContainer;
    private readonly List<MapModel> _mapModels;
    private readonly List<WallModel> _wallModels;

    public WallsAdapter(WallsContainer wallsContainer)
    {
        _wallsContainer = wallsContainer;
        _mapModels = new List<MapModel>();
        _wallModels = new List<WallModel>();
        CurrentMapModel = new ReactiveProperty<MapModel?>(null);
        PreviousMapModel = new ReactiveProperty<MapModel?>(null);
    }

    /// <summary>The open map; set with forced notification, so opening the same map again reopens it.</summary>
    public ReactiveProperty<MapModel?> CurrentMapModel { get; }

    /// <summary>The map to close; set with forced notification just before the next one opens.</summary>
    public ReactiveProperty<MapModel?> PreviousMapModel { get; }

    public IReadOnlyList<MapModel> MapModels => _mapModels;

    /// <summary>Builds every map and wall model, in map order and then wall order. Opens nothing.</summary>
    public void Receive()
    {
        var maps = _wallsContainer.Maps;
        for (var index = 0; index < maps.Count; index++)
        {
            var map = maps[index];
            var walls = new List<WallModel>(map.Configs.Count);
            foreach (var config in map.Configs)
            {
                var model = new WallModel(config.WallType, config.WallEntity);
                _wallModels.Add(model);
                walls.Add(model);
            }

            // The map's position in the list is its index; its authored number is not consulted.
            _mapModels.Add(new MapModel(index, map.Transform, map.SpawnPoint, map.FinishPoint, map.CameraConfiner, walls) { Par = map.Par, CameraZoom = map.CameraZoom });
        }
    }

    /// <summary>
    /// Closes the open map and opens the one with this index. An index no map has is refused
    /// before anything closes: the levels configuration is checked against the maps at start,
    /// so it means a fault, and opening nothing would leave the slime with no spawn point.
    /// </summary>
    public void SetCurrentMap(int mapIndex)
    {
        MapModel? next = null;
        foreach (var model in _mapModels)
        {
            if (model.MapIndex == mapIndex)
            {
                next = model;
                break;
            }
        }

        if (next is null) throw new ArgumentOutOfRangeException(nameof(mapIndex), mapIndex, $"There are {_mapModels.Count} maps.");
        PreviousMapModel.OnNext(CurrentMapModel.Value);
        CurrentMapModel.OnNext(next);
    }

    /// <summary>The first wall model, over all maps, whose entity is <paramref name="wallEntity"/>.</summary>
    public bool TryGetModelByKey(Entity? wallEntity, out WallModel? result)
    {
        if (wallEntity is not null)
        {
            foreach (var model in _wallModels)
            {
                if (ReferenceEquals(model.Entity, wallEntity))
                {
                    result = model;
                    return true;
                }
            }
        }

        result = null;
        return false;
    }
}
