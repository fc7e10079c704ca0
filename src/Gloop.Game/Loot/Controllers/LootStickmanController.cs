using System.Numerics;
using Gloop.Engine.Composition;
using Gloop.Engine.Mathematics;
using Gloop.Engine.Physics;
using Gloop.Engine.Rendering;
using Gloop.Engine.Scene;
using Gloop.Game.Body.Controllers;
using Gloop.Game.Core.Entities;
using Gloop.Game.Loot.Adapters;
using Gloop.Game.Loot.Models;
using Gloop.Game.Player.Adapters;
using Gloop.Game.UI.Windows;
using Gloop.Game.UI.Windows.Arguments;
using Gloop.Game.UI.Windows.Managers;
using Gloop.Game.Vfx;
using R3;

namespace Gloop.Game.Loot.Controllers;

/// <summary>
/// A stickman enemy. It patrols between its two points (walk, stop within a unit of the point,
/// turn round, wait 1.2 seconds, walk to the other); when the slime enters its field of view it
/// strikes once: the hit animation, the slime killed, the lose window a second later. Touched
/// while the slime carries nothing it is swallowed: it vanishes and the slime takes its shape
/// where it stood; spat, its ragdoll is flung along the spit. An enemy (a flung ragdoll) hitting
/// its body knocks it down: it vanishes and its ragdoll, dead, flies on the way the hit came.
/// <para>
/// Once dead (swallowed or knocked down) it is neither swallowed nor knocked down again, and a
/// ragdoll's touch knocks it down rather than handing it to the slime: the ragdoll's limb reports
/// the touch to this stickman while its body reports the ragdoll, and the outcome must not depend
/// on which of the two contacts comes first. A turn's wait that ends after the stickman died or
/// struck does not set it walking again.
/// </para>
/// </summary>
public sealed class LootStickmanController : LootController<LootStickmanModel>
{
    /// <summary>Seconds a stickman waits at a patrol point before walking to the other.</summary>
    public const float TurnSeconds = 1.2f;

    /// <summary>The physics layer a swallowed stickman's parts move to.</summary>
    public const int DeadLayer = 10;

    public static readonly int HitHash = Animator.StringToHash("Hit");
    public static readonly int TurnHash = Animator.StringToHash("Turn");

    [Inject] private PlayerAdapter _playerAdapter = null!;
    [Inject] private LootAdapter _lootAdapter = null!;
    [Inject] private WindowsManager _windowsManager = null!;
    [Inject] private VFXManager _vfxManager = null!;

    private readonly Engine.Scene.Scene _scene;
    private MovementController? _stickmanMovementController;
    private AIController? _stickmanAIController;
    private Animator? _animator;
    private CollisionController _stickmanCollisionController = null!;
    private Rigidbody? _rigidbody;
    private StickmanController _stickmanController = null!;
    private Vector3 _initialScale;
    private LooseWindow _looseWindow = null!;
    private bool _isDead;
    private bool _isPlayerKilled;

    // One game-time timer per stickman, set again at every arrival, so that a patrol turning round
    // every few seconds makes nothing new each time.
    private ITimer? _turnTimer;

    // Made once: a method handed over as a callback at every new patrol point would make a new delegate each time.
    private readonly Action _onPointDestinated;

    public LootStickmanController(DiContainer container)
    {
        container.Inject(this);
        _onPointDestinated = OnPointDestinated;
        _scene = container.Scene ?? throw new InvalidOperationException("A loot controller needs the container of a scene.");
    }

    /// <summary>True once the stickman was swallowed or knocked down.</summary>
    public bool IsDead => _isDead;

    /// <summary>True once the stickman has struck the slime.</summary>
    public bool IsPlayerKilled => _isPlayerKilled;

    public Vector3 InitialScale => _initialScale;

    public Rigidbody? Rigidbody => _rigidbody;

    public override void Initialize(LootStickmanModel model)
    {
        _looseWindow = _windowsManager.GetWindow<LooseWindow, LooseWindowArguments>()!;
        var stickman = _model.LootEntity;
        _stickmanMovementController = stickman.GetComponent<MovementController>();
        _stickmanAIController = stickman.GetComponent<AIController>();
        _animator = stickman.GetComponent<Animator>();
        _stickmanCollisionController = stickman.GetComponent<CollisionController>()!;
        _rigidbody = stickman.GetComponent<Rigidbody>();
        _stickmanController = stickman.GetComponent<StickmanController>()!;

        _disposables.Add(_model.Force.Skip(1).Subscribe(OnSpitted));
        if (_stickmanMovementController is not null && _stickmanAIController is not null)
        {
            // Made now, waiting, so that the first arrival makes nothing new either.
            _turnTimer = _scene.Time.CreateTimer(_ => OnTurned(), null, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
            // Delivers the empty current value at once; the first point replaces it within this step.
            _disposables.Add(_stickmanAIController.ActiveTarget.Subscribe(OnTargetChanged));
            _stickmanAIController.SetPoints(_model.Points);
            _stickmanAIController.ChangeTarget();
        }

        _disposables.Add(_model.Collided.Subscribe(OnCollided));
        _disposables.Add(_stickmanCollisionController.CollidedEntities.ObserveAdd().Subscribe(e => OnLootCollided(e.Value as Entity)));
        if (_model.ViewFieldController is { } viewField)
        {
            _disposables.Add(viewField.CollidedEntities.ObserveAdd().Subscribe(e => OnInVew(e.Value as Entity)));
        }

        _initialScale = stickman.Transform.LocalScale;
    }

    public override void Dispose()
    {
        _turnTimer?.Dispose();
        base.Dispose();
    }

    /// <summary>Walks to the new patrol point, facing it.</summary>
    public void OnTargetChanged(Transform? target)
    {
        if (target is null) return;
        if (_stickmanMovementController is { } movement)
        {
            movement.SetCallback(_onPointDestinated);
            movement.AddTarget(target, MovementController.MovementType.MoveTowards);
            movement.Play();
        }

        _stickmanController.SetTarget(target);
    }

    /// <summary>Arrived: stops, turns round, and 1.2 seconds later walks to the other point.</summary>
    public void OnPointDestinated()
    {
        _animator?.SetTrigger(TurnHash);
        _stickmanController.LookAt = false;
        if (_stickmanMovementController is { } movement)
        {
            movement.Stop();
            movement.RemoveAllTargets();
        }

        _turnTimer?.Change(TimeSpan.FromSeconds(TurnSeconds), Timeout.InfiniteTimeSpan);
    }

    /// <summary>The wait at a patrol point is over: on to the other point, facing it again.</summary>
    private void OnTurned()
    {
        if (_isDead || _isPlayerKilled) return;
        _stickmanAIController?.ChangeTarget();
        _stickmanController.LookAt = true;
    }

    /// <summary>The slime came into view: strike once, kill it, and open the lose window a second later.</summary>
    public void OnInVew(Entity? playerEntity)
    {
        if (_isDead || _playerAdapter.PlayerModel.IsInPortal || playerEntity is not { Type: EntityType.Player }) return;
        _isPlayerKilled = true;
        _model.ViewFieldController?.GameObject.SetActive(false);
        _animator?.Play(HitHash);
        if (_stickmanMovementController is { } movement)
        {
            movement.Stop();
            movement.RemoveAllTargets();
        }

        _playerAdapter.PlayerModel.Kill.Value = true;
        _looseWindow.OpenAfterDeath(_scene.Time);
    }

    /// <summary>Touched while the slime carries nothing (and before it struck): the slime swallows it.</summary>
    public void OnCollided(Entity? other)
    {
        if (_lootAdapter.CollidedLootModel is not null || _isPlayerKilled || _isDead) return;
        if (other is { Type: EntityType.Enemy }) return;
        _stickmanMovementController?.Stop();
        _isDead = true;
        _lootAdapter.CollidedLootModel = _model;
        Vanish();
        var body = _model.LootEntity.Body ?? _model.LootEntity.Transform;
        _playerAdapter.PlayerModel.StickmanShape.Value = (true, body.Position);
        _model.LootEntity.Transform.Parent?.GameObject.SetActive(false);
    }

    /// <summary>Spat: the ragdoll is flung along the spit; the slime leaves its stickman shape at the tweens' next update.</summary>
    public void OnSpitted(Vector3 force)
    {
        OnDead(force, false);
        var model = _playerAdapter.PlayerModel;
        _scene.Tweens.Sequence().AppendCallback(() => model.StickmanShape.Value = (false, Vector3.Zero));
    }

    /// <summary>An enemy hit the body: the stickman is knocked down the way the enemy was moving.</summary>
    public void OnLootCollided(Entity? otherLootEntity)
    {
        if (otherLootEntity is not { Type: EntityType.Enemy } || _isDead) return;
        var velocity = otherLootEntity.GetComponent<Rigidbody>()?.Velocity ?? Vector3.Zero;
        var direction = VectorMath.NormalizedOrZero(velocity);
        _stickmanMovementController?.Stop();
        _isDead = true;
        Vanish();
        var body = _model.LootEntity.Body ?? _model.LootEntity.Transform;
        _vfxManager.GetVisualEffect(VisualEffectEnum.Explosion)?.SetPosition(body.Position).AddOffset().Play();
        _model.LootEntity.Transform.Parent?.GameObject.SetActive(false);
        OnDead(direction, true);
    }

    /// <summary>The animation stops and the ragdoll is flung along <paramref name="force"/>'s direction.</summary>
    public void OnDead(Vector3 force, bool isDead)
    {
        if (_animator is not null) _animator.Enabled = false;
        _stickmanController.Force(VectorMath.NormalizedOrZero(force), isDead);
    }

    /// <summary>Moves the stickman and its direct parts to the dead layer and stops its animation.</summary>
    private void Vanish()
    {
        var entity = _model.LootEntity.Transform;
        foreach (var child in entity.Children) child.GameObject.Layer = DeadLayer;
        if (_animator is not null) _animator.Enabled = false;
        entity.GameObject.Layer = DeadLayer;
    }
}
