using System.Numerics;
using Gloop.Engine.Rendering;
using Gloop.Engine.Tweening;
using Gloop.Game.Ads.Managers;
using Gloop.Game.Analytics.Enums;
using Gloop.Game.Loot.Models;

namespace Gloop.Game.Player.Managers;

/// <summary>The slime's life: placing it, death and respawn, the portal, stars and currency, the swallowed-loot overlays and pipes.</summary>
public sealed partial class PlayerManager
{
    /// <summary>Spring stiffness of the bones while a pipe carries the slime with its physics off.</summary>
    public const int PipeSpring = 1000;

    /// <summary>From this level index on (the fourth level) a win asks for an interstitial.</summary>
    public const int FirstInterstitialLevel = 3;

    private const float PortalPullSeconds = 0.3f;
    private const float StarShapeScale = 0.028f;
    private const float StarShapeSeconds = 8f;
    private const float BoxShapeScale = 0.02f;
    private const float StickmanShapeScale = 0.034f;

    private static readonly int FlyHash = Animator.StringToHash("Fly");

    /// <summary>Places the slime at a point: released, detached, hook stopped and parked, the whole body moved by its armature.</summary>
    private void OnPlayerPointChanged(Vector3 position)
    {
        if (_playerEntity is not { } slime) return;
        _physicsController?.UnfreezeAll();
        Unparent();
        _physicsController?.Enable(false);
        _hookShootController?.StopHook();
        _hookShootController?.ResetHook();
        // A return of the hook still under way would pull it back to where the slime was.
        slime.Hook.Transform.KillTweens();
        slime.Hook.Transform.Position = position;
        // A slime the physics blew apart (it died of it) is whole again where it is placed.
        if (_physicsController is { HasComeApart: true } physics) physics.Reassemble();
        MoveRootTo(slime, position);
        _physicsController?.Enable(true);
        // Placed somewhere new (a map opening), the slime hangs on no wall, so none stays hooked:
        // a wall hooked on the last map would keep the new map's walls from holding the slime.
        Model.HookedWall.Value = null;
    }

    /// <summary>Shows or hides the slime: its skin, its eyes and the objects that hide with it.</summary>
    private void TogglePlayer(bool isEnabled)
    {
        if (_playerEntity is not { } slime) return;
        if (slime.Mesh is { } mesh) mesh.Enabled = isEnabled;
        _eyesController?.Enable(isEnabled);
        foreach (var obj in slime.ObjectsToHide) obj.SetActive(isEnabled);
    }

    private void OnPlayerKilled(bool isKilled)
    {
        if (_isDead) return;
        _isDead = true;
        _analyticsManager.LogLevelFinish(ResultEnum.lose);
        _physicsController?.Enable(false);
        _physicsController?.FreezeAll();
        _playerAdapter.PlayerContainer.DeathParticles?.Play();

        _hookShootController?.DisableShoot();
        TogglePlayer(false);
    }

    private void OnPlayerRespawned()
    {
        var model = Model;
        if (_wallsAdapter.CurrentMapModel.Value is { } map) model.CurrentPosition.OnNext(map.SpawnPoint.Position);
        model.HookedWall.Value = null;
        model.Kill.Value = false;
        _hookShootController?.EnableShoot();
        _physicsController?.Enable(true);
        _physicsController?.UnfreezeAll();
        TogglePlayer(true);
        _isDead = false;
        model.IsInPortal = false;
        _isInPortal = false;
    }

    private void OnPortalCatch()
    {
        if (_isInPortal) return;
        _isInPortal = true;
        Model.IsInPortal = true;
        _analyticsManager.LogLevelFinish(ResultEnum.win);
        if (_playerEntity is not { } slime) return;

        slime.StarShape.Transform.KillTweens();
        slime.StarShape.SetActive(false);
        slime.BoxShape.Transform.KillTweens();
        slime.BoxShape.Transform.LocalScale = Vector3.Zero;
        slime.StickmanShape.Transform.KillTweens();
        slime.StickmanShape.Transform.LocalScale = Vector3.Zero;

        _physicsController?.EnterPortal();
        Unparent();
        var portal = _physicsController?.PortalTransform ?? _lootAdapter.GetLootByType<LootPortalModel>()?.LootEntity.Transform;
        var armature = slime.Armature.Transform;
        var target = (portal?.Position ?? slime.Root.Transform.Position) + (armature.Position - slime.Root.Transform.Position);

        if (_levelsAdapter.Level >= FirstInterstitialLevel) AdsManager.InstanceOf(_host)?.ShowInter(AdsManager.LevelEndPlacement);

        armature.TweenMove(target, PortalPullSeconds).OnComplete(() =>
        {
            Unparent();
            TogglePlayer(false);
            _physicsController?.FinalFeeblack();
        });
    }

    private void OnPortalReset()
    {
        _isInPortal = false;
        Model.IsInPortal = false;
        _physicsController?.ResetPortal();
        TogglePlayer(true);
    }

    private void OnStarShape()
    {
        var model = Model;
        model.Currency.Value = model.Currency.Value + 1;
        _dataManager.Save(CurrencyKey, model.Currency.Value);
        if (_playerEntity is not { } slime) return;

        if (_starUIContainer is { } toaster)
        {
            if (MainCamera is { } camera) toaster.SetAllPositionsByCamera(camera, slime.Root.Transform.Position);
            toaster.PlayAnimation(FlyHash);
        }

        Haptic();
        var star = slime.StarShape.Transform;
        star.KillTweens();
        star.LocalScale = new Vector3(StarShapeScale);
        slime.StarShape.SetActive(true);
        star.TweenScale(0f, StarShapeSeconds);
    }

    private void OnCurrencyChanged(int currency) => _hudWindow?.SetCurrency(currency);

    /// <summary>The box overlay grows while a box is swallowed and shrinks when it is spat out.</summary>
    private void OnShapeChanged(bool isBox)
    {
        if (_playerEntity is not { } slime) return;
        var box = slime.BoxShape.Transform;
        box.KillTweens();
        if (isBox)
        {
            Haptic();
            box.TweenScale(BoxShapeScale, 0.5f);
        }
        else
        {
            box.TweenScale(0f, 1f);
        }
    }

    /// <summary>
    /// The stickman overlay: shown while a stickman is swallowed, with the slime frozen at the
    /// height where the stickman was; hidden again (and the slime released) when it is spat out.
    /// </summary>
    private void OnStickmanShapeChanged((bool Show, Vector3 Position) shape)
    {
        if (_playerEntity is not { } slime) return;
        Unparent();
        var stickman = slime.StickmanShape.Transform;
        if (shape.Show)
        {
            stickman.TweenScale(StickmanShapeScale, 0.5f);
            if (slime.Mesh is { } mesh) mesh.Enabled = false;
            _physicsController?.FreezeAll();
            _hookShootController?.ResetHook();
            var drop = slime.Root.Transform.Position.Y - shape.Position.Y;
            slime.Armature.Transform.Position -= drop * Vector3.UnitY;
        }
        else
        {
            stickman.KillTweens();
            if (slime.Mesh is { } mesh) mesh.Enabled = true;
            stickman.TweenScale(0f, 0.2f);
            _physicsController?.UnfreezeAll();
        }
    }

    /// <summary>A pipe switches the slime's physics off while it carries it, and on again when it lets go.</summary>
    private void OnTogglePhysics(bool isEnabled)
    {
        _joystickMovementController.Toggle(isEnabled);
        if (isEnabled)
        {
            _physicsController?.EnableFreeze(true);
        }
        else
        {
            _physicsController?.DisableFreeze(true, PipeSpring);
            _hookShootController?.ResetHook();
        }
    }

    /// <summary>Moves the whole slime by its armature so that its root lands on <paramref name="position"/>.</summary>
    private static void MoveRootTo(Core.Entities.SlimeEntity slime, Vector3 position)
    {
        var armature = slime.Armature.Transform;
        armature.Position = position + (armature.Position - slime.Root.Transform.Position);
    }
}
