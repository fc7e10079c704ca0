using System.Numerics;
using Gloop.Engine.Composition;
using Gloop.Engine.Mathematics;
using Gloop.Engine.Physics;
using Gloop.Engine.Tweening;
using Gloop.Game.Body.Controllers;
using Gloop.Game.Core.Entities;
using Gloop.Game.Loot.Adapters;
using Gloop.Game.Loot.Models;
using Gloop.Game.Player.Adapters;
using R3;

namespace Gloop.Game.Loot.Controllers;

/// <summary>
/// A box: hooked, it rides on the hook (and so comes back with it); touched while the slime
/// carries nothing, it is swallowed: it flies into the slime while shrinking away and the slime
/// shows its box shape; spat out, it is placed one unit out along the spit, grows back and flies
/// off with the impulse on the thrown layer, which does not meet the slime that spat it. Its first
/// contact with a wall puts it back on the boxes' layer. Until then it is thrown, and every loot
/// it touches is told the box touched it (so a thrown box collects stars, catches stickmen,
/// breaks props).
/// <para>
/// Only a thrown box tells loot about its touches. Were a resting box to do so too, a thrown box
/// hitting it would be told back that it was touched, and which of the two the slime swallowed
/// would depend on the order of the two contacts; this way it is always the box that was hit.
/// </para>
/// </summary>
public sealed class LootBoxController : LootController<LootBoxModel>
{
    /// <summary>The layer of a box at rest, and of a thrown box once it has hit a wall.</summary>
    public const int BoxLayer = 9;

    /// <summary>The layer of a box from its spit until it hits a wall: it meets walls and loot, not the slime.</summary>
    public const int ThrownLayer = 10;

    /// <summary>Speed, in scale units per second, at which a swallowed box shrinks away.</summary>
    public const float ShrinkSpeed = 1f;

    /// <summary>Seconds in which a spat box grows back to its size.</summary>
    public const float GrowSeconds = 0.5f;

    /// <summary>Seconds the swallowed box takes to fly into the slime's middle.</summary>
    public const float AbsorbSeconds = 1f;

    [Inject] private LootAdapter _lootAdapter = null!;
    [Inject] private PlayerAdapter _playerAdapter = null!;

    private MovementController _movementController = null!;
    private CollisionController _boxCollisionController = null!;
    private Rigidbody _rigidbody = null!;
    private Vector3 _initialScale;
    private Entity? _collidedWall;
    private Sequence? _absorptionSequence;
    private bool _isThrown;

    /// <summary>The last wall the box touched since it was last spat, if any.</summary>
    public Entity? CollidedWall => _collidedWall;

    public Vector3 InitialScale => _initialScale;

    /// <summary>True from a spit until the box first touches a wall.</summary>
    public bool IsThrown => _isThrown;

    public override void Initialize(LootBoxModel model)
    {
        var box = _model.LootEntity;
        _movementController = box.GetComponent<MovementController>()!;
        _rigidbody = box.GetComponent<Rigidbody>()!;
        _boxCollisionController = box.GetComponent<CollisionController>()!;
        _initialScale = box.Transform.LocalScale;

        _disposables.Add(_model.Collided.Subscribe(OnCollided));
        _disposables.Add(_model.Force.Skip(1).Subscribe(OnSpitted));
        _disposables.Add(_model.Hooked.Subscribe(_ => OnHooked()));
        _disposables.Add(_boxCollisionController.CollidedEntities.ObserveAdd().Subscribe(e => OnWallCollided(e.Value as Entity)));
    }

    /// <summary>The box sits on the hook from the next frame on and goes wherever it goes.</summary>
    public void OnHooked()
    {
        _isThrown = false;
        _movementController.SetDuration(0f);
        _movementController.RemoveAllTargets();
        _movementController.AddTarget(_playerAdapter.PlayerEntity.Hook.Transform, MovementController.MovementType.Lerp);
        _movementController.Play();
    }

    /// <summary>Swallowed, whoever touched it, unless the slime already carries something.</summary>
    public void OnCollided(Entity? entity)
    {
        if (_lootAdapter.CollidedLootModel is not null) return;
        _lootAdapter.CollidedLootModel = _model;
        _isThrown = false;
        _boxCollisionController.EnableCollider(false);
        _rigidbody.IsKinematic = true;

        var box = _model.LootEntity.Transform;
        var root = _playerAdapter.PlayerEntity.Root.Transform;
        var sequence = box.GameObject.Scene.Tweens.Sequence();
        sequence.AppendCallback(() =>
        {
            _movementController.SetDuration(AbsorbSeconds);
            _movementController.RemoveAllTargets();
            _movementController.AddTarget(root, MovementController.MovementType.Lerp);
            _movementController.Play();
            _playerAdapter.PlayerModel.BoxShape.Value = true;
        });
        sequence.Join(box.TweenScale(Vector3.Zero, ShrinkSpeed).SetSpeedBased());
        sequence.AppendCallback(() => _movementController.RemoveTarget(root));
        _absorptionSequence = sequence;
    }

    /// <summary>Spat out: placed one unit out along the spit, thrown with the impulse, growing back.</summary>
    public void OnSpitted(Vector3 force)
    {
        var box = _model.LootEntity;
        var root = _playerAdapter.PlayerEntity.Root.Transform;
        box.Transform.Position = root.Position + VectorMath.NormalizedOrZero(force);
        box.GameObject.Layer = ThrownLayer;
        _boxCollisionController.EnableCollider(true);
        _rigidbody.IsKinematic = false;
        _rigidbody.Velocity = Vector3.Zero;
        _rigidbody.AddForce(force, ForceMode.Impulse);
        _movementController.RemoveTarget(root);
        _collidedWall = null;
        _isThrown = true;
        _playerAdapter.PlayerModel.BoxShape.Value = false;
        // A swallow that has not finished shrinking stops where it is.
        _absorptionSequence?.Pause();
        box.Transform.TweenScale(_initialScale, GrowSeconds);
    }

    /// <summary>A new wall puts the box back on its resting layer; loot a thrown box touches is told the box touched it.</summary>
    public void OnWallCollided(Entity? entity)
    {
        if (entity is null) return;
        if (entity.Type == EntityType.Wall && !ReferenceEquals(entity, _collidedWall))
        {
            _model.LootEntity.GameObject.Layer = BoxLayer;
            _collidedWall = entity;
            _isThrown = false;
        }

        if (entity.Type == EntityType.Loot && _isThrown) _lootAdapter.GetModelByEntity(entity)?.Collided.OnNext(_model.LootEntity);
    }
}
