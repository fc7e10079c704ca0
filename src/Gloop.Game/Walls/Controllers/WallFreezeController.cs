using Gloop.Engine.Composition;
using Gloop.Engine.Scene;
using Gloop.Game.Player.Adapters;
using Gloop.Game.Walls.Models;
using R3;

namespace Gloop.Game.Walls.Controllers;

/// <summary>A freezing wall: every bone that touches it is held where it is.</summary>
public sealed class WallFreezeController : WallController
{
    [Inject] private PlayerAdapter _playerAdapter = null!;

    private readonly List<IDisposable> _disposables;
    private WallModel? _model;

    public WallFreezeController()
    {
        _disposables = new List<IDisposable>();
    }

    public override WallType WallType => WallType.Freeze;

    public WallModel? Model => _model;

    /// <summary>
    /// Forwards the wall's touching bone, the current one included: opening a map hands each freeze
    /// wall's last bone (none unless it was touched before) to the player at once.
    /// </summary>
    public override void Initialize(WallModel model)
    {
        _model = model;
        _disposables.Add(model.CollidedBone.Subscribe(OnBoneCollided));
    }

    public override void Dispose()
    {
        foreach (var disposable in _disposables) disposable.Dispose();
    }

    private void OnBoneCollided(GameObject? bone) => _playerAdapter.PlayerModel.FreezeBone.OnNext(bone);
}
