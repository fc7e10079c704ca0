using Gloop.Engine.Composition;
using Gloop.Engine.Diagnostics;
using Gloop.Engine.Input;
using Gloop.Engine.Scene;
using Gloop.Game.Core.Entities;
using Gloop.Game.Loot.Models;
using Gloop.Game.Player.Adapters;
using Gloop.Game.UI.Windows;
using Gloop.Game.UI.Windows.Arguments;
using Gloop.Game.UI.Windows.Managers;
using R3;

namespace Gloop.Game.Loot.Controllers;

/// <summary>
/// The exit portal: the slime touching it wins the level. The player is told at once (it plays
/// the winning sequence) and the win window opens three seconds later; touches in between are
/// ignored. Thrown boxes and ragdolls that fly into the portal are ignored too, so they can
/// neither win the level nor block the slime's win, and a dead slime cannot win.
/// </summary>
public sealed class LootPortalController : LootController<LootPortalModel>
{
    /// <summary>Seconds from the catch to the win window.</summary>
    public const float WinWindowDelay = 3f;

    [Inject] private WindowsManager _windowsManager = null!;
    [Inject] private PlayerAdapter _playerAdapter = null!;
    [Inject] private Log _log = null!;

    private readonly WinWindow _winWindow;
    private readonly Scene _scene;
    private bool _isInPortal;

    public LootPortalController(DiContainer container)
    {
        container.Inject(this);
        _winWindow = _windowsManager.GetWindow<WinWindow, WinWindowArguments>()!;
        _scene = container.Scene ?? throw new InvalidOperationException("A loot controller needs the container of a scene.");
    }

    /// <summary>True from a catch until the win window opens.</summary>
    public bool IsInPortal => _isInPortal;

    public override void Initialize(LootPortalModel model) => _disposables.Add(model.Collided.Subscribe(OnCollided));

    public void OnCollided(Entity? entity)
    {
        if (entity is null) return;
        if (_log.Enabled)
        {
            _log.Error("OnCollided LootPortalController " + entity);
            _log.Error("OnCollided LootPortalController " + entity.GameObject.Name + " " + entity.Type);
        }

        if (_isInPortal) return;
        if (entity.Type != EntityType.Player) return;
        // A slime killed in the same step (or earlier) has lost; it cannot also win.
        if (_playerAdapter.PlayerModel.Kill.Value) return;

        _isInPortal = true;
        _scene.Host.Haptics.Play(HapticKind.Light);
        _playerAdapter.PlayerModel.PortalCatchAction?.Invoke();
        Observable.Timer(TimeSpan.FromSeconds(WinWindowDelay), _scene.Time).Subscribe(_ =>
        {
            _isInPortal = false;
            _winWindow.Open(new WinWindowArguments());
        });
    }
}
