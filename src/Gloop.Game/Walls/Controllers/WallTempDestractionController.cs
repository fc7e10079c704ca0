using Gloop.Engine.Scene;

namespace Gloop.Game.Walls.Controllers;

/// <summary>Marks the parent of a temporary wall's pieces. It has no behaviour of its own.</summary>
public sealed class WallTempDestractionController : Component
{
}
