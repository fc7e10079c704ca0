using System.Numerics;
using Gloop.Game.Core.Entities;
using R3;

namespace Gloop.Game.Loot.Models;

/// <summary>
/// The shared model of one loot object: the slime, boxes and ragdolls talk to it through
/// <see cref="Collided"/>, <see cref="Hooked"/> and <see cref="Force"/>, and its controller answers.
/// </summary>
public class LootModel
{
    public LootModel(Entity lootEntity, bool attractive)
    {
        LootEntity = lootEntity;
        Attractive = attractive;
        Force = new ReactiveProperty<Vector3>(Vector3.Zero);
        Collided = new Subject<Entity>();
        Hooked = new Subject<Unit>();
    }

    /// <summary>The loot object's entity: the key by which contacts find this model.</summary>
    public Entity LootEntity { get; }

    /// <summary>False: the hook returns as soon as it strikes this loot. True: the hook stays on it.</summary>
    public bool Attractive { get; }

    /// <summary>The last spit impulse, set with forced notification.</summary>
    public ReactiveProperty<Vector3> Force { get; }

    /// <summary>This loot was touched by the given entity.</summary>
    public Subject<Entity> Collided { get; }

    /// <summary>The hook struck this loot.</summary>
    public Subject<Unit> Hooked { get; }
}
