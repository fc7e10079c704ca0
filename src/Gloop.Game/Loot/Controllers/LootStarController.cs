using System.Numerics;
using Gloop.Engine.Composition;
using Gloop.Game.Body.Controllers;
using Gloop.Game.Core.Entities;
using Gloop.Game.Loot.Models;
using Gloop.Game.Player.Adapters;
using Gloop.Game.Vfx;
using R3;

namespace Gloop.Game.Loot.Controllers;

/// <summary>
/// A star: the first touch, by the slime or by anything thrown, collects it: its collider goes
/// off, its idle animation stops and it bursts, the player counts it, and its body is hidden.
/// A collected star stays collected until the scene reloads; further touches (several bones
/// touching it in the same step) count nothing more.
/// </summary>
public sealed class LootStarController : LootController<LootStarModel>
{
    [Inject] private PlayerAdapter _playerAdapter = null!;
    [Inject] private VFXManager _vfxManager = null!;

    private CollisionController? _starCollisionController;
    private StarImpactController? _starImpactController;
    private StarEyeController? _starEyeController;
    private MovementController? _movementController;
    private Vector3 _initialScale;
    private bool _isCollected;

    public bool IsCollected => _isCollected;

    /// <summary>The star's moving part, if it has one; the star does not use it itself.</summary>
    public MovementController? MovementController => _movementController;

    public Vector3 InitialScale => _initialScale;

    public override void Initialize(LootStarModel model)
    {
        var star = model.LootEntity;
        _movementController = star.GetComponent<MovementController>();
        _starCollisionController = star.GetComponent<CollisionController>();
        _starImpactController = star.GetComponent<StarImpactController>();
        _starEyeController = star.GetComponent<StarEyeController>();
        _initialScale = star.Transform.LocalScale;
        _disposables.Add(model.Collided.Subscribe(OnCollided));
        _starEyeController?.SetTarget(_playerAdapter.PlayerEntity.Root.Transform);
    }

    public void OnCollided(Entity? entity)
    {
        if (entity is null || _isCollected) return;
        _isCollected = true;
        _starCollisionController?.EnableCollider(false);
        _starImpactController?.Impact();
        _vfxManager.GetVisualEffect(VisualEffectEnum.Burst)?.SetPosition(_model.LootEntity.Transform.Position).AddOffset().Play();
        _playerAdapter.PlayerModel.StarShapeAction?.Invoke();
        _model.LootEntity.Body?.GameObject.SetActive(false);
    }
}
