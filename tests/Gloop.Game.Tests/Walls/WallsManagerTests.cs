/*
 * Checks what happens when the current map changes, using a small scene that holds the maps, a
 * portal, a slime and a camera. Build registers and loads that scene, wires the adapters, the
 * factory and the manager in its container, and resolves them into fields; the tests then drive
 * SetCurrentMap and read the results. Probe controllers write to one shared event list when they
 * are made, initialised or disposed, so a whole sequence can be compared as a list of strings. A
 * test has to call Build before it uses the adapters, the manager or the portal, because those
 * fields are null until then.
 */
using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.Composition;
using Gloop.Engine.Rendering;
using Gloop.Game.Core.Entities;
using Gloop.Game.Loot.Adapters;
using Gloop.Game.Loot.Containers;
using Gloop.Game.Loot.Models;
using Gloop.Game.Loot.Prefabs;
using Gloop.Game.Player.Adapters;
using Gloop.Game.Player.Configs;
using Gloop.Game.Player.Containers;
using Gloop.Game.Walls.Adapters;
using Gloop.Game.Walls.Configs;
using Gloop.Game.Walls.Containers;
using Gloop.Game.Walls.Controllers;
using Gloop.Game.Walls.Factories;
using Gloop.Game.Walls.Managers;
using Gloop.Game.Walls.Models;
using Gloop.Game.Walls.Prefabs;
using R3;
using static Gloop.Game.Tests.Walls.MapFixtures;

namespace Gloop.Game.Tests.Walls;

public class WallsManagerTests : IDisposable
{
    /// <summary>
    /// Static because xUnit makes a new instance of the class for every test: the looks are loaded
    /// from the content folder once and shared.
    /// </summary>
    private static readonly Gloop.Game.Walls.Configs.WallLooksConfig ShippedWallLooks =
        Gloop.Game.Walls.Configs.WallLooksConfig.Load(new Gloop.Engine.Content.ContentLibrary(Gloop.Engine.Content.ContentLibrary.DefaultRoot));

    private readonly GameHost _host = Host();
    /// <summary>
    /// Bound as an instance in Build, so the list injected into the probes is the same one the
    /// tests assert on.
    /// </summary>
    private readonly Events _events = new();
    private WallsAdapter _walls = null!;
    private PlayerAdapter _player = null!;
    private LootAdapter _loot = null!;
    // Made by the scene's container, which disposes it with the scene.
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2213", Justification = "Owned by the scene's container.")]
    private WallsManager _manager = null!;
    private FollowCamera _camera = null!;

    public void Dispose() => _host.Dispose();

    /// <summary>The walls domain in a container of its own, with probe controllers that log what happens to them.</summary>
    private void Build(params MapConfig[] maps)
    {
        // Registering stores the scene's build callback under index 0; LoadScene below needs that
        // entry to find it.
        _host.Scenes.Register(0, scene =>
        {
            var context = new SceneContext(scene);
            context.Run(() =>
            {
                var wallsContainer = scene.Instantiate(new MapsPrefab(maps, ShippedWallLooks)).GetComponent<WallsContainer>()!;
                scene.Instantiate(new PortalPrefab());
                var lootContainer = scene.CreateObject("Loot").AddComponent<LootContainer>();
                // Runs after the portal prefab is instantiated, so the portal is already in the
                // scene when loots are looked for.
                lootContainer.FindLoots();
                var slime = scene.CreateObject("Slime").AddComponent<SlimeEntity>();
                var playerContainer = scene.CreateObject("Player").AddComponent<PlayerContainer>();
                _camera = scene.CreateObject("Camera").AddComponent<FollowCamera>();
                // Hands the test's own camera to the player container, which lets the tests watch
                // the confiner change on _camera.
                playerContainer.CameraConfiner = _camera;

                var c = context.Container;
                c.BindInstance(_events);
                // The order of these types is the order in which candidates are tried, and the
                // expected event lists depend on it. A Freeze wall logs "make Damaging", then
                // "make Freeze"; a Temp wall logs three makes. Reordering the array breaks those
                // lists.
                c.Bind<WallControllersFactory>().FromInstance(new WallControllersFactory(c,
                    [typeof(DamageProbe), typeof(FreezeProbe), typeof(TempProbe)]));
                c.Bind<PlayerAdapter>().AsSingle().WithArguments(slime, new PlayerConfigurationSO([], []), playerContainer);
                c.Bind<LootAdapter>().AsSingle().WithArguments(lootContainer);
                c.Bind<WallsAdapter>().AsSingle().WithArguments(wallsContainer);
                c.BindInterfacesAndSelfTo<WallsManager>().AsSingle().NonLazy();
            });
        });
        _host.Scenes.LoadScene(0);
        var container = SceneContext.Of(_host.Scenes.Active!)!.Container;
        _walls = container.Resolve<WallsAdapter>();
        _player = container.Resolve<PlayerAdapter>();
        _loot = container.Resolve<LootAdapter>();
        _manager = container.Resolve<WallsManager>();
        // Receive is called by hand on both adapters, loot first, before a test reads the map
        // models or looks up the portal.
        _loot.Receive();
        _walls.Receive();
    }

    /// <summary>
    /// Looked up afresh on every read, so a position logged inside a callback is the portal's
    /// position at that moment.
    /// </summary>
    private Gloop.Engine.Scene.Transform Portal => _loot.GetLootByType<LootPortalModel>()!.LootEntity.Transform;

    [Fact]
    public void Opening_a_map_resets_the_portal_then_confines_the_camera_switches_the_map_on_places_the_slime_and_moves_the_portal()
    {
        Build(Map("a", Wall(WallType.Freeze)), Map("b", Wall(WallType.Damaging)));
        var map = _walls.MapModels[1];
        var model = _player.PlayerModel;
        // Records the state at the instant of the reset: no confiner and an inactive map prove
        // that the reset comes before the other steps.
        model.PortalResetAction += () => _events.Add($"reset camera={_camera.Confiner is not null} active={map.MapTransform.GameObject.ActiveSelf}");
        // Skip(1) drops the value that an R3 reactive property sends on subscribing, so what gets
        // logged is the placement itself.
        model.CurrentPosition.Skip(1).Subscribe(p => _events.Add(
            $"place {p} active={map.MapTransform.GameObject.ActiveSelf} camera={_camera.Confiner == map.CameraConfiner} portal={Portal.Position}"));

        _walls.SetCurrentMap(1);

        // The portal is still at zero when the slime is placed, and the last assertion finds it at
        // the finish point, so it moves after the placement. The controllers come after the
        // placement too.
        Assert.Equal(
        [
            "reset camera=False active=False",
            $"place {map.SpawnPoint.Position} active=True camera=True portal={Vector3.Zero}",
            "make Damaging",
            "initialise Damaging b",
        ], _events);
        Assert.Equal(map.FinishPoint.Position, Portal.Position);
    }

    [Fact]
    public void The_slime_is_placed_with_forced_notification_even_on_the_same_spawn_point()
    {
        Build(Map("a"), Map("b"));
        var placed = 0;
        _player.PlayerModel.CurrentPosition.Skip(1).Subscribe(_ => placed++);

        // The third call repeats the second, so it writes an equal position. A reactive property
        // normally swallows an equal value, which would leave the count at 2; a count of 3 proves
        // that the notification is forced.
        _walls.SetCurrentMap(0);
        _walls.SetCurrentMap(1);
        _walls.SetCurrentMap(1);

        Assert.Equal(3, placed);
    }

    [Fact]
    public void Each_wall_gets_the_controller_of_its_type_in_wall_order_and_a_slick_wall_none()
    {
        Build(Map("a", Wall(WallType.Temp), Wall(WallType.Slick, y: 3), Wall(WallType.Freeze, y: 6), Wall(WallType.Damaging, y: 9)));

        _walls.SetCurrentMap(0);

        var map = _walls.MapModels[0];
        var controllers = _manager.WallControllers[map];
        Assert.Equal([WallType.Temp, WallType.Freeze, WallType.Damaging], controllers.Select(c => c.WallType));
        // Positions in the controller list do not match wall indexes once a wall has no
        // controller: the slick wall is index 1, so controller 1 belongs to wall 2 and controller
        // 2 to wall 3.
        Assert.Equal([map.WallModels[0], map.WallModels[2], map.WallModels[3]], controllers.Select(c => ((Probe)c).Model));
        // Candidates are made in factory order until one serves the type; the slick wall tries them all.
        Assert.Equal(
        [
            "make Damaging", "make Freeze", "make Temp", "initialise Temp a",
            "make Damaging", "make Freeze", "make Temp",
            "make Damaging", "make Freeze", "initialise Freeze a",
            "make Damaging", "initialise Damaging a",
        ], _events);
    }

    [Fact]
    public void Switching_closes_the_old_map_and_disposes_its_controllers_before_the_new_one_opens()
    {
        Build(Map("a", Wall(WallType.Freeze), Wall(WallType.Damaging, y: 3)), Map("b", Wall(WallType.Temp)));
        _walls.SetCurrentMap(0);
        // Drops the lines logged while map a opened, so the expected list below covers the switch
        // alone.
        _events.Clear();

        _walls.SetCurrentMap(1);

        Assert.False(_walls.MapModels[0].MapTransform.GameObject.ActiveSelf);
        Assert.True(_walls.MapModels[1].MapTransform.GameObject.ActiveSelf);
        Assert.Equal(["dispose Freeze a", "dispose Damaging a", "make Damaging", "make Freeze", "make Temp", "initialise Temp b"], _events);
    }

    [Fact]
    public void Reopening_the_open_map_disposes_its_controllers_and_appends_fresh_ones()
    {
        Build(Map("a", Wall(WallType.Freeze)));
        _walls.SetCurrentMap(0);
        var first = (Probe)_manager.WallControllers[_walls.MapModels[0]][0];

        _walls.SetCurrentMap(0);

        // Disposed controllers stay in the map's list, so reopening leaves the old entry at index
        // 0 and adds the new one at index 1. Code that walks this list can therefore meet a
        // controller that was already disposed.
        var list = _manager.WallControllers[_walls.MapModels[0]];
        Assert.Equal(2, list.Count);
        Assert.Same(first, list[0]);
        Assert.Equal((1, 0), (first.Disposals, ((Probe)list[1]).Disposals));
        Assert.True(_walls.MapModels[0].MapTransform.GameObject.ActiveSelf);

        // Closing it again disposes both, the first one a second time.
        _walls.PreviousMapModel.OnNext(_walls.MapModels[0]);
        Assert.Equal([2, 1], list.Select(c => ((Probe)c).Disposals));
    }

    [Fact]
    public void The_first_map_opens_without_closing_anything_and_a_map_without_walls_keeps_no_list()
    {
        Build(Map("a"), Map("b", Wall(WallType.Freeze)));
        // Holds the active flag of map b, so false means closed. It has to be read before the
        // switches, because the second one activates that map.
        var closedBefore = _walls.MapModels[1].MapTransform.GameObject.ActiveSelf;

        _walls.SetCurrentMap(0);
        _walls.SetCurrentMap(1);

        Assert.False(closedBefore);
        // A map without walls has no key at all rather than an empty list, so indexing the
        // dictionary with it would throw.
        Assert.False(_manager.WallControllers.ContainsKey(_walls.MapModels[0]));
        Assert.True(_manager.WallControllers.ContainsKey(_walls.MapModels[1]));
        Assert.Equal(["make Damaging", "make Freeze", "initialise Freeze b"], _events);
    }

    /// <summary>
    /// The facing follows the last map opened and does not build up over switches. With { true,
    /// true } the scale stays at -1; flipping the portal on every mirrored map would give -1 * -1 =
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { false }, 1f)]
    [InlineData(new[] { true }, -1f)]
    [InlineData(new[] { true, true }, -1f)]
    [InlineData(new[] { true, false }, 1f)]
    [InlineData(new[] { false, true, true, false, true }, -1f)]
    public void The_portal_faces_the_way_the_finish_point_of_the_open_map_does(bool[] mirroredMaps, float facing)
    {
        Build(mirroredMaps.Select((m, i) => Map($"m{i}", m)).ToArray());

        for (var i = 0; i < mirroredMaps.Length; i++) _walls.SetCurrentMap(i);

        Assert.Equal(new Vector3(facing, 1, 1), Portal.LocalScale);
        Assert.Equal(_walls.MapModels[^1].FinishPoint.Position, Portal.Position);
    }

    /// <summary>
    /// A type of its own gives the container a distinct key to bind and inject, while xUnit can
    /// still compare it as a sequence of strings.
    /// </summary>
    internal sealed class Events : List<string>
    {
    }

    internal abstract class Probe : WallController
    {
        [Inject] private Events _events = null!;

        /// <summary>
        /// Injection has to come first, since _events is null until then. Reading the overridden
        /// WallType from a base constructor works here because the overrides return constants and
        /// need no state of the derived class.
        /// </summary>
        protected Probe(DiContainer container)
        {
            container.Inject(this);
            _events.Add($"make {WallType}");
        }

        public WallModel? Model { get; private set; }

        public int Disposals { get; private set; }

        public override void Initialize(WallModel model)
        {
            Model = model;
            var map = model.Entity.Transform.GetComponentInParent<MapContainer>()!;
            // Logs the last space-separated word of the map object's name, which is the "a" or "b"
            // in the expected lists.
            _events.Add($"initialise {WallType} {map.GameObject.Name.Split(' ')[^1]}");
        }

        public override void Dispose()
        {
            Disposals++;
            // Needs the model that Initialize stored. A candidate the factory made but passed over
            // has none, and disposing it would throw here.
            var map = Model!.Entity.Transform.GetComponentInParent<MapContainer>()!;
            _events.Add($"dispose {WallType} {map.GameObject.Name.Split(' ')[^1]}");
        }
    }

    internal sealed class FreezeProbe(DiContainer c) : Probe(c)
    {
        public override WallType WallType => WallType.Freeze;
    }

    internal sealed class DamageProbe(DiContainer c) : Probe(c)
    {
        public override WallType WallType => WallType.Damaging;
    }

    internal sealed class TempProbe(DiContainer c) : Probe(c)
    {
        public override WallType WallType => WallType.Temp;
    }
}
