using Gloop.Engine.Scene;

namespace Gloop.Game.Walls.Containers;

/// <summary>Authored above all maps; the order of <see cref="Maps"/> gives the map indices.</summary>
public sealed class WallsContainer : Component
{
    private readonly List<MapContainer> _maps = new();

    public IReadOnlyList<MapContainer> Maps => _maps;

    /// <summary>Fills the list with every map below this object, inactive ones included, in hierarchy order.</summary>
    public void FindMaps()
    {
        _maps.Clear();
        _maps.AddRange(GameObject.GetComponentsInChildren<MapContainer>(includeInactive: true));
    }
}
