using Gloop.Engine.Composition;
using Gloop.Game.Core.Factories;
using Gloop.Game.Loot.Controllers;

namespace Gloop.Game.Loot.Factories;

/// <summary>
/// Makes the controller of a loot model. Every controller type is instantiated through the
/// container and asked whether it takes the model; each model kind matches exactly one type.
/// Each loot kind adds its controller type to <see cref="ControllerTypes"/> in this order:
/// box, stickman, portal, destroyable, knob, star, pipe.
/// </summary>
public sealed class LootControllerFactory : ContainerFactory
{
    /// <summary>The loot controller types, in the order they are asked.</summary>
    public static readonly IReadOnlyList<Type> ControllerTypes = new List<Type>
    {
        typeof(LootBoxController),
        typeof(LootStickmanController),
        typeof(LootPortalController),
        typeof(DestroyableController),
        typeof(LootKnobController),
        typeof(LootStarController),
        typeof(PipeController),
    };

    public LootControllerFactory(DiContainer container) : this(container, ControllerTypes)
    {
    }

    /// <summary>A factory over other controller types, in the order given (for tests of the loot manager).</summary>
    public LootControllerFactory(DiContainer container, IEnumerable<Type> types) : base(container)
    {
        _types.AddRange(types);
    }
}
