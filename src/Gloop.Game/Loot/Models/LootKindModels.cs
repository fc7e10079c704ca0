using System.Numerics;
using Gloop.Engine.Scene;
using Gloop.Game.Body.Controllers;
using Gloop.Game.Core.Entities;

namespace Gloop.Game.Loot.Models;

/// <summary>A box: swallowed, carried and spat out as a projectile.</summary>
public sealed class LootBoxModel(Entity lootEntity, bool attractive) : LootModel(lootEntity, attractive);

/// <summary>The level's one exit portal: touching it wins the level.</summary>
public sealed class LootPortalModel(Entity lootEntity, bool attractive) : LootModel(lootEntity, attractive);

/// <summary>A star: collected as currency.</summary>
public sealed class LootStarModel(Entity lootEntity, bool attractive) : LootModel(lootEntity, attractive);

/// <summary>A pipe that carries the slime along a path.</summary>
public sealed class PipeModel(Entity lootEntity, bool attractive) : LootModel(lootEntity, attractive);

/// <summary>A prop that breaks when loot or an enemy touches it.</summary>
public sealed class DestroyableModel(Entity lootEntity, bool attractive) : LootModel(lootEntity, attractive);

/// <summary>A push button that moves its button by <see cref="Direction"/> and slides <see cref="EntityToInteract"/> by <see cref="OpenWallDirection"/>.</summary>
public sealed class LootKnobModel : LootModel
{
    public LootKnobModel(Entity lootEntity, bool attractive, Vector3 direction, Entity? entityToInteract, Vector3 openWallDirection)
        : base(lootEntity, attractive)
    {
        Direction = direction;
        EntityToInteract = entityToInteract;
        OpenWallDirection = openWallDirection;
    }

    public Vector3 Direction { get; }

    public Entity? EntityToInteract { get; }

    public Vector3 OpenWallDirection { get; }
}

/// <summary>A patrolling enemy walking between <see cref="Points"/>.</summary>
public sealed class LootStickmanModel : LootModel
{
    public LootStickmanModel(Entity lootEntity, bool attractive, List<Transform> points, CollisionController? viewFieldController)
        : base(lootEntity, attractive)
    {
        Points = points;
        ViewFieldController = viewFieldController;
    }

    /// <summary>The same list object as the configuration's.</summary>
    public List<Transform> Points { get; }

    /// <summary>The sensor of the enemy's field of view: the slime entering it is struck.</summary>
    public CollisionController? ViewFieldController { get; }
}
