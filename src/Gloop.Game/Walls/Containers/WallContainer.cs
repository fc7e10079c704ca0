/*
 * Holds one wall's entity and type, set together through Author, on a component that
 * MapContainer.FindWalls collects.
 */
using Gloop.Engine.Scene;
using Gloop.Game.Core.Entities;
using Gloop.Game.Walls.Models;

namespace Gloop.Game.Walls.Containers;

/// <summary>Authored on every wall: its entity and its type.</summary>
public sealed class WallContainer : Component
{
    /// <summary>
    /// Null until Author runs, so WallEntity may be read only after that.
    /// </summary>
    private Entity _wallEntity = null!;
    private WallType _wallType;

    public Entity WallEntity => _wallEntity;

    public WallType WallType => _wallType;

    public WallContainer Author(Entity wallEntity, WallType wallType)
    {
        _wallEntity = wallEntity;
        _wallType = wallType;
        return this;
    }
}
