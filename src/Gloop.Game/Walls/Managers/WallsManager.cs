using System.Numerics;
using Gloop.Engine.Composition;
using Gloop.Engine.Diagnostics;
using Gloop.Game.Core.Managers;
using Gloop.Game.Loot.Adapters;
using Gloop.Game.Loot.Models;
using Gloop.Game.Player.Adapters;
using Gloop.Game.Walls.Adapters;
using Gloop.Game.Walls.Controllers;
using Gloop.Game.Walls.Factories;
using Gloop.Game.Walls.Models;
using R3;

namespace Gloop.Game.Walls.Managers;

/// <summary>
/// Opens and closes maps as the walls adapter switches them: opening resets the portal, confines
/// the camera to the map, switches the map on, places the slime at the spawn point, moves the
/// portal to the finish point and gives each wall the controller of its type; closing switches
/// the map off and disposes its controllers.
/// </summary>
public sealed class WallsManager : ReactiveManager
{
    [Inject] private WallsAdapter _wallsAdapter = null!;
    [Inject] private PlayerAdapter _playerAdapter = null!;
    [Inject] private LootAdapter _lootAdapter = null!;
    [Inject] private Log _log = null!;

    private readonly Dictionary<MapModel, List<WallController>> _wallControllers = new();
    private readonly WallControllersFactory _wallControllersFactory;

    public WallsManager(DiContainer container) : base(container)
    {
        // A factory bound in the container takes precedence; the game binds none and gets the usual one.
        _wallControllersFactory = container.TryResolve(out WallControllersFactory bound) ? bound : new WallControllersFactory(container);
    }

    /// <summary>The controllers made for each map opened so far, disposed ones included.</summary>
    public IReadOnlyDictionary<MapModel, List<WallController>> WallControllers => _wallControllers;

    public override void Initialize()
    {
        _wallsAdapter.CurrentMapModel.Skip(1).Subscribe(OnMapOpened).AddTo(_disposables);
        // The first switch after the scene loads closes nothing: empty values pass only after a map did.
        _wallsAdapter.PreviousMapModel.Skip(1).SkipWhile(m => m is null).Subscribe(OnPreviousMapClosed).AddTo(_disposables);
    }

    private void OnMapOpened(MapModel? model)
    {
        if (model is null) return;
        if (_log.Enabled) _log.Error("OnMapOpened " + model.MapIndex);

        var playerModel = _playerAdapter.PlayerModel;
        playerModel.PortalResetAction?.Invoke();

        var camera = _playerAdapter.PlayerContainer.CameraConfiner;
        if (camera is not null)
        {
            camera.Confiner = model.CameraConfiner;
            camera.Zoom = model.CameraZoom;
            camera.SnapToTarget();
        }

        model.MapTransform.GameObject.SetActive(true);
        playerModel.CurrentPosition.OnNext(model.SpawnPoint.Position);
        MovePortal(model);

        foreach (var wallModel in model.WallModels)
        {
            if (_log.Enabled) _log.Error("ForEach");
            var controller = _wallControllersFactory.CreateSingle<WallController>(c => c.WallType == wallModel.Type);
            if (controller is null) continue;

            if (!_wallControllers.TryGetValue(model, out var list))
            {
                list = new List<WallController>();
                _wallControllers[model] = list;
            }

            list.Add(controller);
            if (_log.Enabled) _log.Error($"COUNT {list.Count} {list[0].WallType}");
            controller.Initialize(wallModel);
        }
    }

    /// <summary>
    /// Puts the one exit portal at the finish point. A finish point with a negative x scale faces
    /// the portal left, any other faces it right: the portal takes the finish point's facing
    /// outright, so it does not depend on which maps were opened before.
    /// </summary>
    private void MovePortal(MapModel model)
    {
        var portal = _lootAdapter.GetLootByType<LootPortalModel>();
        if (portal is null) return;
        var transform = portal.LootEntity.Transform;
        transform.Position = model.FinishPoint.Position;
        var scale = transform.LocalScale;
        var facing = model.FinishPoint.LocalScale.X < 0 ? -1f : 1f;
        transform.LocalScale = new Vector3(MathF.Abs(scale.X) * facing, scale.Y, scale.Z);
    }

    private void OnPreviousMapClosed(MapModel? model)
    {
        if (model is null) return;
        model.MapTransform.GameObject.SetActive(false);
        if (!_wallControllers.TryGetValue(model, out var list)) return;
        foreach (var controller in list) controller.Dispose();
    }
}
