using Gloop.Engine.Composition;
using Gloop.Game.Core.Factories;
using Gloop.Game.Walls.Controllers;

namespace Gloop.Game.Walls.Factories;

/// <summary>
/// Makes the controller of a wall: the candidates are instantiated through the container in
/// order (damage, freeze, temporary) until one serves the wall's type. A Slick wall has none.
/// </summary>
public sealed class WallControllersFactory : ContainerFactory
{
    /// <summary>The wall controller types, in the order they are asked.</summary>
    public static readonly IReadOnlyList<Type> ControllerTypes = new List<Type>
    {
        typeof(WallDamageController),
        typeof(WallFreezeController),
        typeof(WallTempController),
    };

    public WallControllersFactory(DiContainer container) : this(container, ControllerTypes)
    {
    }

    /// <summary>A factory over other controller types, in the order given (for tests of the walls manager).</summary>
    public WallControllersFactory(DiContainer container, IEnumerable<Type> types) : base(container)
    {
        _types.AddRange(types);
    }
}
