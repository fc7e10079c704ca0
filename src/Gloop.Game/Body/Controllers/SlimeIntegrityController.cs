using Gloop.Engine.Composition;
using Gloop.Engine.Scene;
using Gloop.Game.Player.Adapters;
using Gloop.Game.UI.Windows;
using Gloop.Game.UI.Windows.Arguments;
using Gloop.Game.UI.Windows.Managers;

namespace Gloop.Game.Body.Controllers;

/// <summary>
/// Ends the run of a slime that the physics has blown apart (its bodies' places are no longer
/// numbers): it can neither move nor win any more, so it dies as on a damaging wall, and the lose
/// window opens a second later for a retry or a skip. A slime that has died or won is left alone.
/// </summary>
public sealed class SlimeIntegrityController : Behaviour
{
    [Inject] private PlayerAdapter _playerAdapter = null!;
    [Inject] private WindowsManager _windowsManager = null!;

    private PhysicsController? _physics;

    protected override void Start() => _physics = GetComponent<PhysicsController>();

    protected override void FixedUpdate()
    {
        if (_physics is not { HasComeApart: true }) return;
        var model = _playerAdapter.PlayerModel;
        if (model.Kill.Value || model.IsInPortal) return;
        Die();
    }

    // Apart from the check, so that the window's closure is made only on a death, not every step.
    private void Die()
    {
        Scene.Host.Log.Warning("The physics blew the slime apart: it dies and the lose window opens.");
        _playerAdapter.PlayerModel.Kill.Value = true;
        _windowsManager.GetWindow<LooseWindow, LooseWindowArguments>()!.OpenAfterDeath(Scene.Time);
    }
}
