using System.Numerics;
using Gloop.Engine.Mathematics;
using Gloop.Engine.Physics;
using Gloop.Engine.Rendering;
using Gloop.Engine.Scene;
using Gloop.Engine.UI;
using Gloop.Game.Core.Entities;
using Gloop.Game.Player.Models;
using Gloop.Game.UI.Elements;
using Gloop.Game.Walls.Models;
using R3;

namespace Gloop.Game.Player.Managers;

/// <summary>Aiming, firing the hook, and what the hook and the bones do when they touch walls and loot.</summary>
public sealed partial class PlayerManager
{
    /// <summary>The impulse a carried box or stickman is spat out with, along the aim.</summary>
    public const float SpitImpulse = 60f;

    /// <summary>How much longer than the hook's range plus its radius the aim ray reaches.</summary>
    private const float RayReachBeyondRange = 2f;

    private static readonly Dictionary<string, AimsEnum> AimNames = Enum.GetValues<AimsEnum>().ToDictionary(static a => a.ToString(), StringComparer.Ordinal);

    // The look of each aim kind, made once so that aiming allocates nothing per step.
    private readonly Dictionary<AimsEnum, (Color Color, Sprite Sprite)> _aimLooks;
    private readonly Action<Vector3, string> _onAimPoint;
    private readonly Action _onHookEnded;

    private Dictionary<AimsEnum, (Color, Sprite)> BuildAimLooks()
    {
        var looks = new Dictionary<AimsEnum, (Color, Sprite)>();
        foreach (var config in _playerAdapter.PlayerConfig.AimsConfig)
        {
            // The first configuration of a kind wins.
            looks.TryAdd(config.Type, (config.Color, new Sprite(config.Sprite)));
        }

        return looks;
    }

    private void InitializeShooting()
    {
        var model = Model;
        model.PointerDirection.Subscribe(OnHookPointDetermined).AddTo(_disposables);
        model.CurrentAim.Skip(1).Subscribe(OnPlayerHookStarted).AddTo(_disposables);
        model.IsAiming.Subscribe(OnAimingChanged).AddTo(_disposables);
    }

    private void InitializeCollision()
    {
        foreach (var bone in _bones)
        {
            var added = _bonesCollisionControllers[bone].CollidedEntities.ObserveAdd();
            added.Subscribe(e =>
            {
                if (e.Value is Entity { Type: EntityType.Wall } wall) OnBoneWallCollided(wall, bone);
            }).AddTo(_disposables);
            added.Subscribe(e =>
            {
                if (e.Value is Entity { Type: EntityType.Loot } loot) OnBoneLootCollided(loot);
            }).AddTo(_disposables);
        }

        if (_hookCollisionController is { } hook)
        {
            hook.Contact.Subscribe(c =>
            {
                if (c.Entity is Entity { Type: EntityType.Wall } wall) OnHookWallCollided(wall, c.Points);
            }).AddTo(_disposables);
            hook.Contact.Subscribe(c =>
            {
                if (c.Entity is Entity { Type: EntityType.Loot } loot) OnHookLootCollided(loot);
            }).AddTo(_disposables);
        }

        Model.ResetHook.Subscribe(_ => _hookShootController?.ResetHook()).AddTo(_disposables);
    }

    /// <summary>The hook range sets how far the hook flies and how far the aim ray reaches.</summary>
    private void OnHookForceChanged((CharacteristicEnum Key, int Level) characteristic)
    {
        var value = _calculator.Calculate<CharacteristicEnum, float>(characteristic.Key, characteristic.Level);
        _hookShootController?.SetForce(value);
        _playerRaycastController?.SetRayForce(value + HookRadius() + RayReachBeyondRange);
    }

    /// <summary>The world radius of the hook's sphere; 0 when the hook has no sphere collider.</summary>
    private float HookRadius()
    {
        if (_hookCollisionController?.Collider is not SphereCollider sphere) return 0f;
        var scale = Vector3.Abs(sphere.Transform.LossyScale);
        return sphere.Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
    }

    /// <summary>Every aim direction while the finger is held: the eyes look that way and the ray is cast and drawn.</summary>
    private void OnHookPointDetermined(Vector3 direction)
    {
        // A dead slime, or one drawn into the portal, is hidden: no aim is shown for it, not even
        // one begun before it left play.
        if (!InPlay)
        {
            HideAim();
            return;
        }

        var shooting = _lootAdapter.CollidedLootModel is not null;
        _eyesController?.SetDirection(direction);
        _playerRaycastController?.Raycast(direction, shooting, _onAimPoint, true);
    }

    /// <summary>The ray reports what it aims at: the line and the marker take that aim kind's colour and sprite, and the marker sits on the point.</summary>
    private void OnAimPointDetermined(Vector3 point, string aimKind)
    {
        var aim = AimNames.TryGetValue(aimKind, out var named) ? named : AimsEnum.EnabledAim;
        if (!_aimLooks.TryGetValue(aim, out var look) && !_aimLooks.TryGetValue(AimsEnum.EnabledAim, out look)) return;
        _playerRaycastController?.SetColor(look.Color);
        if (_directionPointerContainer?.GetElement<UIElement>() is not { } marker) return;
        marker.SetImage(UIElementImage.Main, look.Sprite);
        marker.SetColor(UIElementImage.Main, look.Color);
        if (MainCamera is { } camera) marker.SetPositionByCamera(camera, point);
    }

    private void OnAimingChanged(bool isAiming)
    {
        if (!isAiming || !InPlay)
        {
            HideAim();
            return;
        }

        _directionPointerContainer?.GetElement<UIElement>()?.GameObject.SetActive(true);
    }

    private void HideAim()
    {
        _directionPointerContainer?.GetElement<UIElement>()?.GameObject.SetActive(false);
        _playerRaycastController?.HideLines();
    }

    /// <summary>The finger lifted: spit out what the slime carries, or fire the hook unless it is already flying.</summary>
    private void OnPlayerHookStarted(Vector3 aim)
    {
        // Out of play the slime is hidden and frozen; its hook would fly unseen.
        if (!InPlay) return;
        Haptic();
        _lootAdapter.HookedLootModel = null;
        _eyesController?.SetDefault();

        if (_lootAdapter.CollidedLootModel is { } carried)
        {
            carried.Force.OnNext(VectorMath.NormalizedOrZero(aim) * SpitImpulse);
            _lootAdapter.CollidedLootModel = null;
            Model.Shots.Value++;
            return;
        }

        if (_hookShootController is not { } hook || hook.Hook || _playerRaycastController is not { } ray) return;
        var flight = ray.GetDistance(aim);
        hook.StartHook(flight, _onHookEnded);
        Model.Shots.Value++;
    }

    /// <summary>A flight that reached its end without striking anything lets go of the hooked wall.</summary>
    private void OnPlayerHookEnded() => Model.HookedWall.Value = null;

    /// <summary>
    /// The hook struck a wall: it stays there, and (unless it holds loot) the slime joins the wall
    /// and is pulled toward the contact point, in the screen plane, harder the farther it is. Only
    /// a hook in flight strikes, so a shot pulls once: a flight that meets two walls in one step (a
    /// corner) stops at the first, and the hook resting beside the slime, or left where it struck,
    /// touches walls without pulling.
    /// </summary>
    private void OnHookWallCollided(Entity wall, IReadOnlyList<ContactPoint>? contacts)
    {
        var flying = _hookShootController is { Hook: true };
        _hookShootController?.StopHook();
        if (!flying || _lootAdapter.HookedLootModel is not null) return;
        if (_playerEntity is not { } slime) return;

        Haptic();
        var model = Model;
        model.HookedWall.Value = wall;
        slime.Transform.SetParent(wall.Transform, true);
        var level = model.Characteristics[CharacteristicEnum.HookForce];
        var p = contacts is { Count: > 0 } ? contacts[0].Point : slime.Hook.Transform.Position;
        var o = slime.Root.Transform.Position;
        var f = _calculator.Calculate<CharacteristicEnum, float>(CharacteristicEnum.HookForce, level);
        _physicsController?.UnfreezeAll();
        _physicsController?.AddForce(new Vector3((p.X - o.X) * f, (p.Y - o.Y) * f, 0f), ForceMode.Impulse);
        model.Pulls.Value++;
    }

    /// <summary>The hook struck loot: the loot is told; unless it pulls the hook in itself, the hook comes back at once.</summary>
    private void OnHookLootCollided(Entity loot)
    {
        if (_lootAdapter.GetModelByEntity(loot) is not { } model) return;
        _lootAdapter.HookedLootModel = model;
        model.Hooked.OnNext(Unit.Default);
        if (model.Attractive) return;
        _hookShootController?.StopHook();
        _hookShootController?.ReturnHook();
    }

    private void OnBoneLootCollided(Entity loot)
    {
        if (_playerEntity is null) return;
        _lootAdapter.GetModelByEntity(loot)?.Collided.OnNext(_playerEntity);
    }

    /// <summary>
    /// A bone touched a wall. A damaging wall always learns which bone; a wall also takes the slime
    /// (and learns the bone) when no wall is hooked, and the hooked wall learns each bone that touches it.
    /// </summary>
    private void OnBoneWallCollided(Entity wall, GameObject bone)
    {
        if (_playerEntity is not { } slime) return;
        var model = Model;
        if (_wallsAdapter.TryGetModelByKey(wall, out var wallModel) && wallModel is not null)
        {
            if (wallModel.Type == WallType.Damaging)
            {
                ResetRestingHook();
                wallModel.CollidedBone.Value = bone;
            }

            if (model.HookedWall.Value is null)
            {
                slime.Transform.SetParent(wall.Transform, true);
                ResetRestingHook();
                wallModel.CollidedBone.Value = bone;
            }
        }

        if (ReferenceEquals(wall, model.HookedWall.Value))
        {
            ResetRestingHook();
            if (_wallsAdapter.TryGetModelByKey(wall, out var hooked) && hooked is not null) hooked.CollidedBone.Value = bone;
        }
    }

    /// <summary>
    /// Brings the hook back to the slime when it touches a wall, unless a shot is under way: the
    /// player fired it, often just before landing, and it is to fly on to what it was aimed at.
    /// </summary>
    private void ResetRestingHook()
    {
        if (_hookShootController is { Hook: false } hook) hook.ResetHook();
    }

    /// <summary>A freezing or temporary wall holds one bone; an empty bone lets the whole slime go.</summary>
    private void OnFreezeBone(GameObject? target)
    {
        if (target is not null)
        {
            _physicsController?.Freeze(target);
            return;
        }

        Unparent();
        _hookShootController?.ResetHook();
        _hookShootController?.ReturnHook();
        _physicsController?.UnfreezeAll();
    }

    /// <summary>A temporary wall gives way: the slime lets go of it, if that is the wall it hangs on.</summary>
    private void OnLeaveWall(GameObject? wall)
    {
        if (_playerEntity is not { } slime || wall is null || !ReferenceEquals(slime.Transform.Parent, wall.Transform)) return;
        Unparent();
        _hookShootController?.ResetHook();
        _physicsController?.UnfreezeAll();
        Model.HookedWall.Value = null;
    }

    /// <summary>A pipe lets the slime go with a push.</summary>
    private void OnAddForce(Vector3 force) => _physicsController?.AddForce(force, ForceMode.Impulse);
}
