using Gloop.Engine.Composition;
using Gloop.Engine.Scene;
using Gloop.Game.Player.Adapters;

namespace Gloop.Game.Vfx.Controllers;

/// <summary>
/// The portal's effects: a vortex that turns on it from the first frame and goes wherever each
/// level puts it, and confetti from it when the slime gets there.
/// </summary>
public sealed class PortalEffectsController : Behaviour
{
    [Inject] private VFXManager _vfxManager = null!;
    [Inject] private PlayerAdapter _playerAdapter = null!;

    private readonly Action _onPortalCatch;
    private bool _subscribed;

    public PortalEffectsController() => _onPortalCatch = OnPortalCatch;

    /// <summary>The portal (authored).</summary>
    public Transform? Portal { get; set; }

    protected override void Start()
    {
        if (Portal is null) return;
        _vfxManager.GetVisualEffect(VisualEffectEnum.Vortex)?.SetPosition(Portal.Position).AddOffset().SetParent(Portal).Play();
        _playerAdapter.PlayerModel.PortalCatchAction += _onPortalCatch;
        _subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (_subscribed) _playerAdapter.PlayerModel.PortalCatchAction -= _onPortalCatch;
    }

    private void OnPortalCatch()
    {
        if (Portal is null) return;
        _vfxManager.GetVisualEffect(VisualEffectEnum.Confetti)?.SetPosition(Portal.Position).AddOffset().Play();
    }
}
