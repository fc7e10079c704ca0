using System.Numerics;
using Gloop.Engine.Composition;
using Gloop.Game.Core.Services;
using Gloop.Game.Input.Adapters;
using Gloop.Game.Input.Models;
using Gloop.Game.Player.Adapters;
using R3;

namespace Gloop.Game.Input.Services;

/// <summary>
/// Turns the joystick gesture into the player's aim: while a finger is held the stick direction
/// streams into <c>PointerDirection</c> and <c>IsAiming</c> stays true; when the last finger lifts,
/// the last direction is written into <c>CurrentAim</c> (the order to fire) and aiming ends.
/// The debug button flips the sign of every direction from the next one on.
/// </summary>
public sealed class InputPlayerService : Service<InputModel>, IDisposable
{
    [Inject] private PlayerAdapter _playerAdapter = null!;
    [Inject] private InputAdapter _inputAdapter = null!;
    private readonly CompositeDisposable _disposables = new();
    private Vector3 _direction = Vector3.Zero;
    private bool _inversed;

    public bool Inversed => _inversed;

    public override void Execute(InputModel model)
    {
        // Handlers of one notification run in this order; a new direction is stored (3) before it is forwarded (4).
        model.Click.Skip(1).Where(static click => click!.Key == ClickKey.PointerUp)
            .Subscribe(OnClickUpped).AddTo(_disposables);
        model.Click.Skip(1).Where(static click => click!.Key == ClickKey.PointerDown)
            .Subscribe(OnClickDown).AddTo(_disposables);
        model.Direction.Skip(1).SkipWhile(static direction => direction.LengthSquared() < 1e-10f)
            .Subscribe(OnDirectionChanged).AddTo(_disposables);
        model.Click.Skip(1).CombineLatest(model.Direction, static (click, _) => click)
            .Where(static click => click!.Key == ClickKey.PointerDown)
            .Subscribe(OnPressedDirectionChanged).AddTo(_disposables);
        _inputAdapter.Config.DebugButton.OnClick.AddListener(OnInverseSet);
    }

    public void Dispose()
    {
        _inputAdapter.Config.DebugButton.OnClick.RemoveListener(OnInverseSet);
        _disposables.Dispose();
    }

    private void OnDirectionChanged(Vector3 direction) => _direction = direction * (_inversed ? -1f : 1f);

    private void OnPressedDirectionChanged(Click? click) => _playerAdapter.PlayerModel.PointerDirection.OnNext(_direction);

    private void OnClickDown(Click? click) => _playerAdapter.PlayerModel.IsAiming.Value = true;

    private void OnClickUpped(Click? click)
    {
        _playerAdapter.PlayerModel.CurrentAim.OnNext(_direction);
        _playerAdapter.PlayerModel.IsAiming.Value = false;
    }

    private void OnInverseSet() => _inversed = !_inversed;
}
