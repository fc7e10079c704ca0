/*
 * Checks how WallsAdapter turns the maps in a scene's WallsContainer into models, switches between
 * them and finds a wall's model by its entity. Build makes the scene from configs, takes the
 * container from it and calls Receive, which creates the models. Tests that change the container
 * afterwards make a second adapter over it, so that its models reflect the change.
 */
using System.Numerics;
using Gloop.Engine;
using Gloop.Game.Core.Entities;
using Gloop.Game.Walls.Adapters;
using Gloop.Game.Walls.Containers;
using Gloop.Game.Walls.Controllers;
using Gloop.Game.Walls.Models;
using Gloop.Game.Walls.Prefabs;
using R3;
using static Gloop.Game.Tests.Walls.MapFixtures;

namespace Gloop.Game.Tests.Walls;

public class WallsAdapterTests : IDisposable
{
    /// <summary>
    /// Static, so the shipped file is read once for the class and not again for each test.
    /// </summary>
    private static readonly Gloop.Game.Walls.Configs.WallLooksConfig ShippedWallLooks =
        Gloop.Game.Walls.Configs.WallLooksConfig.Load(new Gloop.Engine.Content.ContentLibrary(Gloop.Engine.Content.ContentLibrary.DefaultRoot));

    private readonly GameHost _host = Host();
    /// <summary>
    /// Set by the scene callback in Build, so it is usable only after Build has run.
    /// </summary>
    private WallsContainer _container = null!;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The callback passed to Register must have run by the time the adapter is created, because it
    /// is what fills the container field. Hence the scene is loaded first, then the adapter is
    /// made, then Receive is called.
    /// </summary>
    private WallsAdapter Build(params Gloop.Game.Walls.Configs.MapConfig[] maps)
    {
        _host.Scenes.Register(0, scene => _container = scene.Instantiate(new MapsPrefab(maps, ShippedWallLooks)).GetComponent<WallsContainer>()!);
        _host.Scenes.LoadScene(0);
        var adapter = new WallsAdapter(_container);
        adapter.Receive();
        return adapter;
    }

    [Fact]
    public void Receive_builds_a_model_per_map_and_wall_in_order_and_opens_nothing()
    {
        var adapter = Build(
            Map("a", Wall(WallType.Freeze), Wall(WallType.Temp, y: 5)),
            Map("b"),
            Map("c", mirrored: true, Wall(WallType.Damaging), Wall(WallType.Slick, y: 3), Wall(WallType.Freeze, y: 6)));

        Assert.Equal([0, 1, 2], adapter.MapModels.Select(m => m.MapIndex));
        Assert.Equal([WallType.Freeze, WallType.Temp], adapter.MapModels[0].WallModels.Select(w => w.Type));
        Assert.Empty(adapter.MapModels[1].WallModels);
        Assert.Equal([WallType.Damaging, WallType.Slick, WallType.Freeze], adapter.MapModels[2].WallModels.Select(w => w.Type));
        // Receiving only prepares the models; a map becomes current through SetCurrentMap.
        Assert.Null(adapter.CurrentMapModel.Value);
        Assert.Null(adapter.PreviousMapModel.Value);

        var map = adapter.MapModels[2];
        Assert.Equal(new Vector3(1, 2, 0), map.SpawnPoint.Position);
        Assert.Equal(new Vector3(3, 8, 0), map.FinishPoint.Position);
        // The third map is mirrored, which shows as a negative x scale on its finish point.
        Assert.Equal(-1, map.FinishPoint.LocalScale.X);
        // The config's box ends at z 0, but the confiner's upper corner is at z 1, so the box has
        // depth.
        Assert.Equal(new Vector3(9, 20, 1), map.CameraConfiner.Max);
        Assert.False(map.MapTransform.GameObject.ActiveSelf);

        // A temporary wall's entity is the intact wall, which knows its inactive pieces.
        var temp = Assert.IsType<DestroyableEntity>(adapter.MapModels[0].WallModels[1].Entity);
        // Three is the number of columns that the Wall fixture gives a Temp wall.
        Assert.Equal(3, temp.PiecesParent.Transform.ChildCount);
        Assert.False(temp.PiecesParent.ActiveSelf);
        Assert.NotNull(temp.PiecesParent.GetComponent<WallTempDestractionController>());
        Assert.Same(temp.GameObject, temp.Main);
        Assert.All(adapter.MapModels.SelectMany(m => m.WallModels), w => Assert.Equal(EntityType.Wall, w.Entity.Type));
    }

    [Fact]
    public void The_map_index_is_the_position_in_the_container_not_the_authored_number()
    {
        Build(Map("a", Wall(WallType.Freeze)), Map("b", Wall(WallType.Slick)));
        var second = _container.Maps[1];
        // Gives the second map the number 7 while it stays at position 1, so the two can be told
        // apart. The other arguments pass its own values back unchanged.
        second.Author(7, second.SpawnPoint, second.FinishPoint, second.CameraConfiner);
        var rebuilt = new WallsAdapter(_container);
        rebuilt.Receive();

        rebuilt.SetCurrentMap(1);

        Assert.Same(second.Transform, rebuilt.CurrentMapModel.Value!.MapTransform);
        Assert.Equal(1, rebuilt.CurrentMapModel.Value.MapIndex);
    }

    [Fact]
    public void Switching_maps_closes_the_old_one_before_the_new_one_opens_even_when_it_is_the_same()
    {
        var adapter = Build(Map("a"), Map("b"));
        var events = new List<string>();
        // Skip(1) drops the current value, which arrives on subscribing, so only real switches are
        // recorded. The first switch has no map to close, and null is published again, giving
        // "close none".
        adapter.PreviousMapModel.Skip(1).Subscribe(m => events.Add($"close {m?.MapIndex.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "none"}"));
        adapter.CurrentMapModel.Skip(1).Subscribe(m => events.Add($"open {m!.MapIndex}"));

        adapter.SetCurrentMap(0);
        adapter.SetCurrentMap(1);
        adapter.SetCurrentMap(1);

        // Choosing map 1 twice still gives a close and an open, so equal values must not be
        // filtered out of either property.
        Assert.Equal(["close none", "open 0", "close 0", "open 1", "close 1", "open 1"], events);
    }

    [Fact]
    public void An_index_no_map_has_is_refused_before_anything_closes()
    {
        var adapter = Build(Map("a"), Map("b"));
        adapter.SetCurrentMap(1);
        var closes = 0;
        adapter.PreviousMapModel.Skip(1).Subscribe(_ => closes++);

        // Two maps have the indexes 0 and 1, so 2 is the first one out of range. The index must be
        // checked before the previous map is published, or listeners would close a map with no new
        // one to open.
        Assert.Throws<ArgumentOutOfRangeException>(() => adapter.SetCurrentMap(2));

        Assert.Equal(0, closes);
        Assert.Equal(1, adapter.CurrentMapModel.Value!.MapIndex);
    }

    [Fact]
    public void A_wall_is_found_by_its_entity_the_earliest_match_first()
    {
        var adapter = Build(Map("a", Wall(WallType.Freeze)), Map("b", Wall(WallType.Slick)));
        var firstEntity = adapter.MapModels[0].WallModels[0].Entity;

        Assert.True(adapter.TryGetModelByKey(firstEntity, out var found));
        Assert.Same(adapter.MapModels[0].WallModels[0], found);

        // The same wall listed in a later map too: the earlier map's model answers.
        var laterMap = _container.Maps[1];
        // Moves the wall under the second map and lists only that map's walls again. The first
        // map's list is not refreshed, so both maps now hold the wall.
        firstEntity.Transform.SetParent(laterMap.Transform);
        laterMap.FindWalls();
        var rebuilt = new WallsAdapter(_container);
        rebuilt.Receive();
        Assert.True(rebuilt.TryGetModelByKey(firstEntity, out var earliest));
        Assert.Same(rebuilt.MapModels[0].WallModels[0], earliest);
        // The second map has its own wall and the moved one, so the lookup did have two
        // candidates.
        Assert.Equal(2, rebuilt.MapModels[1].WallModels.Count);

        // An entity that belongs to no map gives false and a null model, and a null key also gives
        // false without throwing.
        var stranger = _host.Scenes.Active!.CreateObject("Not a wall").AddComponent<Entity>();
        Assert.False(adapter.TryGetModelByKey(stranger, out var none));
        Assert.Null(none);
        Assert.False(adapter.TryGetModelByKey(null, out _));
    }
}
