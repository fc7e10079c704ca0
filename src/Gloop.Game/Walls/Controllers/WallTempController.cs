using System.Numerics;
using Gloop.Engine.Composition;
using Gloop.Engine.Diagnostics;
using Gloop.Engine.Scene;
using Gloop.Engine.Tweening;
using Gloop.Game.Core.Entities;
using Gloop.Game.Player.Adapters;
using Gloop.Game.Vfx;
using Gloop.Game.Walls.Models;
using R3;

namespace Gloop.Game.Walls.Controllers;

/// <summary>
/// A temporary wall: it holds the bone that touched it, shakes for two seconds, then lets the slime
/// go and bursts into its pieces. The wall stays broken for the rest of the scene load.
/// </summary>
public sealed class WallTempController : WallController
{
    /// <summary>Seconds the wall holds and shakes before it gives way.</summary>
    public const float HoldSeconds = 2f;

    /// <summary>Largest size of each component of the impulse thrown at every piece.</summary>
    public const float PieceImpulse = 3f;

    private static readonly Vector3 ShakeStrength = new(0f, 0.1f, 0.1f);
    private const float ShakeVibrato = 10f;
    private const float ShakeRandomness = 10f;

    [Inject] private PlayerAdapter _playerAdapter = null!;
    [Inject] private Log _log = null!;
    [Inject] private VFXManager _vfxManager = null!;

    private readonly List<IDisposable> _disposables;
    private readonly Scene _scene;
    private DestroyableEntity? _entity;
    private WallModel? _wallModel;

    public WallTempController(DiContainer container)
    {
        container.Inject(this);
        _scene = container.Scene ?? throw new InvalidOperationException("A wall controller needs the container of a scene.");
        _disposables = new List<IDisposable>();
    }

    public override WallType WallType => WallType.Temp;

    public WallModel? WallModel => _wallModel;

    public override void Initialize(WallModel model)
    {
        _entity = model.Entity as DestroyableEntity;
        _wallModel = model;
        _disposables.Add(model.CollidedBone.Skip(1).Subscribe(OnBoneCollided));
    }

    public override void Dispose()
    {
        foreach (var disposable in _disposables) disposable.Dispose();
    }

    private void OnBoneCollided(GameObject? bone)
    {
        if (_log.Enabled) _log.Error("OnBoneCollided");
        var model = _playerAdapter.PlayerModel;
        model.FreezeBone.OnNext(bone);

        var entity = _entity!;
        entity.Transform.TweenShakePosition(HoldSeconds, ShakeStrength, ShakeVibrato, ShakeRandomness, fadeOut: false);

        // Fire and forget: the wall gives way even if its map is closed in the meantime.
        Observable.Timer(TimeSpan.FromSeconds(HoldSeconds), _scene.Time).Subscribe(_ =>
        {
            model.LeaveWall.OnNext(entity.GameObject);
            OnCollided();
        });
    }

    /// <summary>Breaks the wall: the pieces appear and fly apart, the intact wall goes.</summary>
    private void OnCollided()
    {
        if (_log.Enabled) _log.Error("OnCollided");
        var entity = _entity!;
        entity.Burst(_scene.Host.Random, PieceImpulse);
        // A puff of dust where the wall was (unless the scene has gone meanwhile).
        if (!_vfxManager.IsDestroyed) _vfxManager.GetVisualEffect(VisualEffectEnum.Smoke)?.SetPosition(entity.Transform.Position).AddOffset().Play();
    }
}
