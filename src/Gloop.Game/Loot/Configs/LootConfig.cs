using System.Numerics;
using Gloop.Engine.Scene;
using Gloop.Game.Body.Controllers;
using Gloop.Game.Core.Entities;
using Gloop.Game.Loot.Models;

namespace Gloop.Game.Loot.Configs;

/// <summary>
/// The authored configuration on every loot object; at start-up the loot adapter turns each one
/// into a model of its kind. Values are set by prefab code while the object is built.
/// </summary>
public abstract class LootConfig : Component
{
    protected string _name = "";
    protected bool _attractive;
    protected Entity _lootEntity = null!;

    /// <summary>A label for reading the scene; no behaviour uses it.</summary>
    public string Name => _name;

    public bool Attractive => _attractive;

    public Entity LootEntity => _lootEntity;

    /// <summary>Sets the values every loot configuration has.</summary>
    public LootConfig Author(string name, Entity lootEntity, bool attractive)
    {
        _name = name;
        _lootEntity = lootEntity;
        _attractive = attractive;
        return this;
    }

    /// <summary>A new model of this configuration's kind.</summary>
    public abstract LootModel CreateModel();
}

public sealed class LootBoxConfig : LootConfig
{
    public override LootModel CreateModel() => new LootBoxModel(_lootEntity, _attractive);
}

public sealed class LootPortalConfig : LootConfig
{
    public override LootModel CreateModel() => new LootPortalModel(_lootEntity, _attractive);
}

public sealed class LootStarConfig : LootConfig
{
    public override LootModel CreateModel() => new LootStarModel(_lootEntity, _attractive);
}

public sealed class PipeConfig : LootConfig
{
    public override LootModel CreateModel() => new PipeModel(_lootEntity, _attractive);
}

public sealed class DestroyableConfig : LootConfig
{
    public override LootModel CreateModel() => new DestroyableModel(_lootEntity, _attractive);
}

public sealed class LootKnobConfig : LootConfig
{
    private Entity? _entityToInteract;
    private Vector3 _direction = Vector3.Zero;
    private Vector3 _openWallDirection = new(0, -20, 0);

    public LootKnobConfig AuthorKnob(Entity? entityToInteract, Vector3 direction, Vector3 openWallDirection)
    {
        _entityToInteract = entityToInteract;
        _direction = direction;
        _openWallDirection = openWallDirection;
        return this;
    }

    public override LootModel CreateModel() =>
        new LootKnobModel(_lootEntity, _attractive, _direction, _entityToInteract, _openWallDirection);
}

public sealed class LootStickmanConfig : LootConfig
{
    private List<Transform> _movementPoints = new();
    private CollisionController? _viewFieldController;

    public LootStickmanConfig AuthorStickman(List<Transform> movementPoints, CollisionController? viewFieldController)
    {
        _movementPoints = movementPoints;
        _viewFieldController = viewFieldController;
        return this;
    }

    public override LootModel CreateModel() => new LootStickmanModel(_lootEntity, _attractive, _movementPoints, _viewFieldController);
}
