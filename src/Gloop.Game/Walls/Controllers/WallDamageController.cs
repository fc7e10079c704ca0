using Gloop.Engine.Composition;
using Gloop.Engine.Scene;
using Gloop.Game.Player.Adapters;
using Gloop.Game.UI.Windows;
using Gloop.Game.UI.Windows.Arguments;
using Gloop.Game.UI.Windows.Managers;
using Gloop.Game.Walls.Models;
using R3;

namespace Gloop.Game.Walls.Controllers;

/// <summary>
/// A damaging wall: a bone touching it kills the slime, and one second later the lose window
/// opens. Each new touching bone does both again. A slime already in the portal is safe.
/// </summary>
public sealed class WallDamageController : WallController
{
    [Inject] private PlayerAdapter _playerAdapter = null!;
    [Inject] private WindowsManager _windowsManager = null!;

    private readonly LooseWindow _looseWindow;
    private readonly List<IDisposable> _disposables;
    private readonly Scene _scene;
    private WallModel? _wallModel;

    public WallDamageController(DiContainer container)
    {
        container.Inject(this);
        _looseWindow = _windowsManager.GetWindow<LooseWindow, LooseWindowArguments>()!;
        _scene = container.Scene ?? throw new InvalidOperationException("A wall controller needs the container of a scene.");
        _disposables = new List<IDisposable>();
    }

    public override WallType WallType => WallType.Damaging;

    public WallModel? WallModel => _wallModel;

    public override void Initialize(WallModel model)
    {
        _wallModel = model;
        _disposables.Add(model.CollidedBone.Skip(1).Subscribe(OnBoneCollided));
    }

    public override void Dispose()
    {
        foreach (var disposable in _disposables) disposable.Dispose();
    }

    private void OnBoneCollided(GameObject? bone)
    {
        // A slime already caught by the portal has won; a bone brushing this wall on the way in
        // must not also lose the level.
        if (_playerAdapter.PlayerModel.IsInPortal) return;
        _playerAdapter.PlayerModel.Kill.Value = true;
        _looseWindow.OpenAfterDeath(_scene.Time);
    }
}
