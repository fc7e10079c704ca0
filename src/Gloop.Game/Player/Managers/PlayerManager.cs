using System.Diagnostics.CodeAnalysis;
using Gloop.Engine;
using Gloop.Engine.Composition;
using Gloop.Engine.Rendering;
using Gloop.Engine.Scene;
using Gloop.Game.Analytics.Managers;
using Gloop.Game.Body.Controllers;
using Gloop.Game.Body.Face;
using Gloop.Game.Core.Calculation;
using Gloop.Game.Core.Data;
using Gloop.Game.Core.Entities;
using Gloop.Game.Core.Managers;
using Gloop.Game.Input.Controllers;
using Gloop.Game.Input.Installers;
using Gloop.Game.Levels.Adapters;
using Gloop.Game.Loot.Adapters;
using Gloop.Game.Player.Adapters;
using Gloop.Game.Player.Models;
using Gloop.Game.UI.Elements;
using Gloop.Game.UI.Windows;
using Gloop.Game.UI.Windows.Arguments;
using Gloop.Game.UI.Windows.Managers;
using Gloop.Game.Walls.Adapters;
using R3;

namespace Gloop.Game.Player.Managers;

/// <summary>
/// The one object that acts on the slime. It listens to the player model and turns every change
/// into calls on the slime's components (physics, hook, aim ray, eyes), on the aim marker, the
/// star toaster and the heads-up window, on analytics and on ads. This file holds its
/// construction and subscriptions; the handlers live in the life-cycle and hook parts.
/// </summary>
public sealed partial class PlayerManager : ReactiveManager
{
    /// <summary>The key under which the currency count is saved.</summary>
    public const string CurrencyKey = "Currency";

    [Inject] private PlayerAdapter _playerAdapter = null!;
    [Inject] private WallsAdapter _wallsAdapter = null!;
    [Inject] private LootAdapter _lootAdapter = null!;
    [Inject] private LevelsAdapter _levelsAdapter = null!;
    [Inject] private WindowsManager _windowsManager = null!;
    [Inject] private DataManager _dataManager = null!;
    [Inject] private AnalyticsManager _analyticsManager = null!;
    [Inject] private UIElementsManager _uiElementsManager = null!;
    [Inject(Id = InputInstaller.MovementId)] private JoystickClickController _joystickMovementController = null!;
    [Inject] private Calculator _calculator = null!;
    [Inject]
    [SuppressMessage("Usage", "CA2213", Justification = "The host owns the scene, not the other way round.")]
    private GameHost _host = null!;

    private readonly UIElementsContainer? _directionPointerContainer;
    private readonly UIElementsContainer? _starUIContainer;
    private readonly SlimeEntity? _playerEntity;
    private readonly HookShootController? _hookShootController;
    private readonly CollisionController? _hookCollisionController;
    private readonly PhysicsController? _physicsController;
    private readonly RaycastController? _playerRaycastController;
    private readonly EyesController? _eyesController;
    private readonly HudWindow? _hudWindow;
    private bool _isDead;
    private bool _isInPortal;

    // Made before the base constructor runs, so that it exists whatever the constructor finds.
    private readonly Dictionary<GameObject, CollisionController> _bonesCollisionControllers = new();

    // Bone order of the dictionary above, which is the order the bones' subscriptions are made in.
    private readonly List<GameObject> _bones = new();

    public PlayerManager(DiContainer container) : base(container)
    {
        _directionPointerContainer = _uiElementsManager.GetContainer(PointerEnum.Arrow);
        _starUIContainer = _uiElementsManager.GetContainer(PointerEnum.CurrencyToaster);
        _hudWindow = _windowsManager.GetWindow<HudWindow, HudWindowArguments>();

        if (_dataManager.TryLoad<int>(CurrencyKey, out var currency)) Model.Currency.Value = currency;

        _aimLooks = BuildAimLooks();
        _onAimPoint = OnAimPointDetermined;
        _onHookEnded = OnPlayerHookEnded;

        var entity = _playerAdapter.PlayerEntity;
        if (entity is null) return;
        _playerEntity = entity;
        _hookShootController = entity.GetComponent<HookShootController>();
        _hookCollisionController = entity.Hook.GetComponent<CollisionController>();
        _physicsController = entity.GetComponent<PhysicsController>();
        _playerRaycastController = entity.Root.GetComponent<RaycastController>();
        _eyesController = entity.GetComponent<EyesController>();

        foreach (var bone in entity.Bones) AddBone(bone);

        // The root's sphere is as wide as the slime and leads it when the hook pulls, so the bones
        // behind it never reach the wall it strikes: its contacts count like a bone's.
        AddBone(entity.Root);
    }

    private void AddBone(GameObject bone)
    {
        var controller = bone.GetComponent<CollisionController>();
        if (controller is null || !_bonesCollisionControllers.TryAdd(bone, controller)) return;
        _bones.Add(bone);
    }

    /// <summary>True from the slime's death until it respawns.</summary>
    public bool IsDead => _isDead;

    /// <summary>True from a portal catch until the portal is reset or the slime respawns.</summary>
    public bool IsInPortal => _isInPortal;

    /// <summary>The slime is on the field: neither dead nor drawn into the portal.</summary>
    private bool InPlay => !_isDead && !_isInPortal;

    private PlayerModel Model => _playerAdapter.PlayerModel;

    public override void Initialize()
    {
        var model = Model;
        model.CurrentPosition.Subscribe(OnPlayerPointChanged).AddTo(_disposables);
        model.BoxShape.Subscribe(OnShapeChanged).AddTo(_disposables);
        model.StickmanShape.Subscribe(OnStickmanShapeChanged).AddTo(_disposables);
        model.Characteristics.ObserveAdd().Select(static e => (e.Key, e.Value))
            .Merge(model.Characteristics.ObserveReplace().Select(static e => (e.Key, Value: e.NewValue)))
            .Where(static c => c.Key == CharacteristicEnum.HookRange)
            .Subscribe(OnHookForceChanged).AddTo(_disposables);
        model.FreezeBone.Subscribe(OnFreezeBone).AddTo(_disposables);
        model.LeaveWall.Skip(1).Subscribe(OnLeaveWall).AddTo(_disposables);
        model.Respawn.Subscribe(_ => OnPlayerRespawned()).AddTo(_disposables);
        model.Kill.Where(static k => k).Subscribe(OnPlayerKilled).AddTo(_disposables);
        model.Currency.Subscribe(OnCurrencyChanged).AddTo(_disposables);

        InitializeCollision();
        InitializeShooting();

        model.PortalCatchAction += OnPortalCatch;
        model.PortalResetAction += OnPortalReset;
        model.StarShapeAction += OnStarShape;
        model.TogglePhysics += OnTogglePhysics;
        model.AddForceAction += OnAddForce;
    }

    public override void Dispose()
    {
        // The model may outlive this manager by a moment while the scene is torn down; nothing it
        // invokes from here on reaches a slime that is being destroyed.
        var model = Model;
        model.PortalCatchAction -= OnPortalCatch;
        model.PortalResetAction -= OnPortalReset;
        model.StarShapeAction -= OnStarShape;
        model.TogglePhysics -= OnTogglePhysics;
        model.AddForceAction -= OnAddForce;
        base.Dispose();
    }

    private void Haptic() => _host.Haptics.Play(Engine.Input.HapticKind.Soft);

    private Camera? MainCamera => Camera.FindMain(_host);

    /// <summary>Detaches the slime from any wall, keeping where it is.</summary>
    private void Unparent() => _playerEntity?.Transform.SetParent(null, true);
}
