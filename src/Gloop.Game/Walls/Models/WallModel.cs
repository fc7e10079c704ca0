using Gloop.Engine.Scene;
using Gloop.Game.Core.Entities;
using R3;

namespace Gloop.Game.Walls.Models;

/// <summary>One wall of a map: its type, its entity, and the last bone of the slime that touched it.</summary>
public sealed class WallModel
{
    public WallModel(WallType type, Entity entity)
    {
        Type = type;
        Entity = entity;
        CollidedBone = new ReactiveProperty<GameObject?>(null);
    }

    public WallType Type { get; }

    public Entity Entity { get; }

    /// <summary>Written with a plain set by the player manager, so the same bone again does not notify.</summary>
    public ReactiveProperty<GameObject?> CollidedBone { get; }
}
