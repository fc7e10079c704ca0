using Gloop.Game.Walls.Models;

namespace Gloop.Game.Walls.Controllers;

/// <summary>The behaviour of one wall of the open map, chosen by its type; lives until the map closes.</summary>
public abstract class WallController : IDisposable
{
    /// <summary>The wall type this controller serves.</summary>
    public abstract WallType WallType { get; }

    /// <summary>Binds to one wall.</summary>
    public abstract void Initialize(WallModel model);

    /// <summary>Drops every subscription made by <see cref="Initialize"/>.</summary>
    public abstract void Dispose();
}
