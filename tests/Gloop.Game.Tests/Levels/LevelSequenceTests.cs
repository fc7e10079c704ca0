/*
 * Drives a game booted by GameTestHost through level starts, advances, loop changes and scene
 * reloads, and checks that the open map, the stored counters and the reported events agree. A test
 * seeds the store or the boot options, steps a frame so that the scene opens its map, then calls
 * LevelsAdapter.OnNext or loads scene 0. OpenMap is the shared check and returns the map index to
 * compare. A new loop reloads the scene at the end of a frame and the new scene opens its map in
 * the next one, so those tests step twice. Adapters are resolved afresh after a reload, because
 * the container is replaced.
 */
using Gloop.Engine.Storage;
using Gloop.Game.Analytics.Reporters;
using Gloop.Game.Core.Entities;
using Gloop.Game.Levels.Adapters;
using Gloop.Game.Loot.Adapters;
using Gloop.Game.Loot.Models;
using Gloop.Game.Player.Adapters;
using Gloop.Game.Tests.Analytics;
using Gloop.Game.Walls.Adapters;
using Gloop.Game.Walls.Models;
using R3;

namespace Gloop.Game.Tests.Levels;

/// <summary>The level sequence in the real game: scene 0 from the shipped content, the real adapters and store.</summary>
public class LevelSequenceTests
{
    /// <summary>The one map switched on, checked to be the current one, with the slime at its spawn and the portal at its finish.</summary>
    private static int OpenMap(GameTestHost game)
    {
        var walls = game.Resolve<WallsAdapter>();
        var open = walls.MapModels.Where(m => m.MapTransform.GameObject.ActiveSelf).Select(m => m.MapIndex).ToList();
        // Must pass before open[0] is read. It fails when no map is on, and also when the former
        // map was left on beside the new one.
        Assert.Single(open);
        var map = walls.CurrentMapModel.Value!;
        Assert.Equal(map.MapIndex, open[0]);
        Assert.Equal(map.SpawnPoint.Position, game.Resolve<PlayerAdapter>().PlayerModel.CurrentPosition.Value);
        Assert.Equal(map.FinishPoint.Position, game.Resolve<LootAdapter>().GetLootByType<LootPortalModel>()!.LootEntity.Transform.Position);
        return open[0];
    }

    [Fact]
    public void A_fresh_run_opens_map_0_places_slime_and_portal_and_reports_the_start_a_tenth_of_a_second_later()
    {
        var reporter = new RecordingReporter();
        // The recorder goes in before boot so that it is there for session_start, which is
        // expected after the first step.
        using var game = new GameTestHost(beforeBoot: host => host.Services.Register<IEventReporter>(reporter));

        game.Step();

        Assert.Equal(0, OpenMap(game));
        var map = game.Resolve<WallsAdapter>().CurrentMapModel.Value!;
        Assert.Equal(map.SpawnPoint.Position, game.Resolve<PlayerAdapter>().PlayerModel.CurrentPosition.Value);
        Assert.Equal(map.FinishPoint.Position, game.Resolve<LootAdapter>().GetLootByType<LootPortalModel>()!.LootEntity.Transform.Position);
        // The start is counted in the first frame while its report waits: LevelCount is already 1,
        // yet session_start is the one line recorded.
        Assert.Equal(1, game.Store.GetInt("LevelCount"));
        Assert.Equal(["session_start {}"], reporter.Lines);

        game.AdvanceSeconds(0.1f);

        Assert.Equal(
        [
            "session_start {}",
            "level_start {level_number:int=1, level_count:int=1, level_loop:int=1, level_random:int=0}",
        ], reporter.Lines);
    }

    [Fact]
    public void A_damaged_stored_level_plays_level_0_with_its_map_and_one_warning()
    {
        var store = new MemoryKeyValueStore();
        store.SetInt("Level", -1);
        var reporter = new RecordingReporter();
        using var game = new GameTestHost(store, beforeBoot: host => host.Services.Register<IEventReporter>(reporter));

        // 0.2 s goes past the 0.1 s delay of the first report, so level_start is among the lines
        // by now.
        game.AdvanceSeconds(0.2f);

        Assert.Equal(0, OpenMap(game));
        Assert.Equal(0, store.GetInt("Level"));
        // The event gives the level index plus one, so level_number 1 shows that the stored -1 was
        // played as level 0.
        Assert.Contains("level_start {level_number:int=1,", string.Join("\n", reporter.Lines));
        // The quotes are part of the match, so a warning about "LevelCount" or "LevelLoop" would
        // not pass for one about "Level".
        Assert.Single(game.Messages, m => m.Level == Gloop.Engine.Diagnostics.LogLevel.Warning && m.Message.Contains("\"Level\""));
        Assert.DoesNotContain(game.Messages, m => m.Level == Gloop.Engine.Diagnostics.LogLevel.Error);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Levels_run_over_every_map_in_order_then_a_new_loop_reloads_the_scene_on_map_5(bool skipping)
    {
        var reporter = new RecordingReporter();
        using var game = new GameTestHost(beforeBoot: host => host.Services.Register<IEventReporter>(reporter));
        game.Step();
        var count = game.Resolve<LevelsAdapter>().Configuration.LevelsCount;
        var maps = new List<int> { OpenMap(game) };

        // Level 0 is already in the list, and count - 1 advances add levels 1 to count - 1, so
        // maps ends with count entries.
        for (var level = 1; level < count; level++)
        {
            Advance(game, skipping);
            game.Step();
            maps.Add(OpenMap(game));
        }

        Assert.Equal(Enumerable.Range(0, count), maps);
        Assert.Equal(count, game.Store.GetInt("LevelCount"));
        // The first start is reported 0.1 s late, which these frames have passed; the others at once.
        Assert.Equal(count, reporter.Lines.Count(l => l.StartsWith("level_start", StringComparison.Ordinal)));

        // Level N begins loop 1: the scene reloads at the end of the frame and the new scene opens map 5.
        var container = game.Container;
        // The container is kept from before the advance because a reload shows as a different
        // container object.
        Advance(game, skipping);
        game.Step();
        Assert.NotSame(container, game.Container);
        // Both counters are in the store before the new scene has opened its map; its fresh
        // adapter takes the level from there.
        Assert.Equal((count, 1), (game.Store.GetInt("Level"), game.Store.GetInt("LevelLoop")));
        game.Step();
        Assert.Equal(5, OpenMap(game));
        Assert.Equal(count + 1, game.Store.GetInt("LevelCount"));
        // The event counts level and loop from 1 where the store counts from 0: with 20 levels,
        // stored level 20 and loop 1 are reported as level_number 21 and level_loop 2.
        Assert.EndsWith($"level_number:int={count + 1}, level_count:int={count + 1}, level_loop:int=2, level_random:int=0}}",
            reporter.Lines.Last(l => l.StartsWith("level_start", StringComparison.Ordinal)));

        // The next two levels follow on maps 6 and 7 in the same scene.
        container = game.Container;
        Advance(game, skipping);
        game.Step();
        Assert.Equal(6, OpenMap(game));
        Advance(game, skipping);
        game.Step();
        Assert.Equal(7, OpenMap(game));
        Assert.Same(container, game.Container);
    }

    /// <summary>A win's continue advances the level; a skip from the lose window advances it and then respawns the slime.</summary>
    private static void Advance(GameTestHost game, bool skipping)
    {
        game.Resolve<LevelsAdapter>().OnNext();
        // Sent after the advance, which has by then opened the next map, so the slime respawns at
        // that map's spawn point, where OpenMap looks for it. It is left out while no scene is
        // active.
        if (skipping && game.Host.Scenes.Active is not null) game.Resolve<PlayerAdapter>().PlayerModel.Respawn.OnNext(Unit.Default);
    }

    [Fact]
    public void With_six_levels_every_level_from_6_on_reloads_the_scene_on_map_5()
    {
        using var content = new TempContent();
        // The copy has to come before the write below, which then replaces the shipped level
        // count; the other way round the copy would meet an existing levels.json and throw.
        CopyContent(content.Root);
        content.Write("config/levels.json", "{ \"LevelsCount\": 6 }");
        var store = new MemoryKeyValueStore();
        // Level 5 is the last of a first pass of six. The looped range 5 to N - 1 then holds a
        // single map, so an advance starts a new loop each time: level 6 is loop 1, level 7 loop
        // 2, level 8 loop 3.
        store.SetInt("Level", 5);
        using var game = new GameTestHost(store, contentRoot: content.Root);
        game.Step();
        Assert.Equal(5, OpenMap(game));

        for (var loop = 1; loop <= 3; loop++)
        {
            var container = game.Container;
            game.Resolve<LevelsAdapter>().OnNext();
            game.Step(2);
            Assert.NotSame(container, game.Container);
            Assert.Equal(5, OpenMap(game));
            Assert.Equal((5 + loop, loop), (store.GetInt("Level"), store.GetInt("LevelLoop")));
        }
    }

    [Fact]
    public void A_retry_reloads_the_scene_and_plays_the_same_level_again_counting_the_start()
    {
        var store = new MemoryKeyValueStore();
        store.SetInt("Level", 3);
        using var game = new GameTestHost(store);
        game.Step();
        Assert.Equal(3, OpenMap(game));

        // The retry is a bare scene load without OnNext, so Level stays 3. The load takes effect
        // within the two steps, and the new scene counts another start, taking LevelCount from 1
        // to 2.
        game.Host.Scenes.LoadSceneAsync(0);
        game.Step(2);

        Assert.Equal(3, OpenMap(game));
        Assert.Equal((3, 2), (store.GetInt("Level"), store.GetInt("LevelCount")));
    }

    [Fact]
    public void A_reload_builds_the_maps_afresh_so_a_broken_wall_is_whole_again()
    {
        // The first map with a temporary wall.
        var map = Gloop.Game.Walls.Configs.MapConfigLoader.LoadAll(Shipped).ToList().FindIndex(m => m.Walls.Any(w => w.Type == WallType.Temp));
        // A map index can serve as the start level because first-pass levels play the map of the
        // same number. FindIndex gives -1 if no map has a Temp wall, and Single below needs the
        // chosen map to have exactly one.
        using var game = new GameTestHost(new MemoryKeyValueStore(), new BootOptions { StartLevel = map });
        game.Step();
        var temp = (DestroyableEntity)game.Resolve<WallsAdapter>().CurrentMapModel.Value!.WallModels.Single(w => w.Type == WallType.Temp).Entity;
        // Puts the wall into its broken state by hand, whole body hidden and pieces shown, so no
        // hit has to be played.
        temp.Main.SetActive(false);
        temp.PiecesParent.SetActive(true);

        game.Host.Scenes.LoadSceneAsync(0);
        game.Step(2);

        var rebuilt = (DestroyableEntity)game.Resolve<WallsAdapter>().CurrentMapModel.Value!.WallModels.Single(w => w.Type == WallType.Temp).Entity;
        Assert.NotSame(temp, rebuilt);
        // A different object alone would not prove that the old one is gone, so the old reference
        // is asked as well.
        Assert.True(temp.GameObject.IsDestroyed);
        Assert.True(rebuilt.Main.ActiveSelf);
        Assert.False(rebuilt.PiecesParent.ActiveSelf);
        Assert.Equal(map, OpenMap(game));
    }

    [Fact]
    public void Advancing_from_level_3_closes_map_3_opens_map_4_and_reports_the_start_at_once()
    {
        var reporter = new RecordingReporter();
        var store = new MemoryKeyValueStore();
        store.SetInt("Level", 3);
        store.SetInt("LevelCount", 10);
        using var game = new GameTestHost(store, beforeBoot: host => host.Services.Register<IEventReporter>(reporter));
        game.Step();
        var walls = game.Resolve<WallsAdapter>();
        var closed = new List<int>();
        // A reactive property hands over its present value on subscribing; Skip(1) drops that, so
        // closed lists the maps closed from here on.
        walls.PreviousMapModel.Skip(1).Subscribe(m => closed.Add(m!.MapIndex));
        // The number of lines so far is also the index of the next one, read below. No frame is
        // stepped after OnNext, so the map change and the report must both happen inside that
        // call.
        var before = reporter.Lines.Count;

        game.Resolve<LevelsAdapter>().OnNext();

        Assert.Equal([3], closed);
        Assert.Equal(4, OpenMap(game));
        // 10 was stored, the start of level 3 made it 11 and the start of level 4 makes it 12.
        Assert.Equal(12, store.GetInt("LevelCount"));
        Assert.Equal("level_start {level_number:int=5, level_count:int=12, level_loop:int=1, level_random:int=0}", reporter.Lines[before]);
    }

    /// <summary>The shipped level count N: levels from N on loop over the maps 5 to N − 1.</summary>
    private static int ShippedLevels =>
        Gloop.Game.Levels.Configs.LevelsConfigurationSO.Load(Shipped, Gloop.Game.Walls.Configs.MapConfigLoader.LoadAll(Shipped).Count).LevelsCount;

    private static Engine.Content.ContentLibrary Shipped => new(Engine.Content.ContentLibrary.DefaultRoot);

    /// <summary>
    /// The rows follow the shipped count N. With N = 20 the last is level 35: levels 20 to 34 fill
    /// loop 1 over maps 5 to 19, so 35 begins loop 2 on map 5. A row must not be the last level of
    /// its pass or loop, since the test advances once more and expects no reload.
    /// </summary>
    public static TheoryData<int, int, int> StartLevels => new()
    {
        // level started at, the map it plays, the loop it is in
        { 2, 2, 0 },
        { ShippedLevels - 2, ShippedLevels - 2, 0 },
        { ShippedLevels + 1, 6, 1 },
        { ShippedLevels + (ShippedLevels - 5), 5, 2 },
    };

    [Theory]
    [MemberData(nameof(StartLevels))]
    public void A_run_started_at_a_level_plays_its_map_and_continues_from_there(int level, int map, int loop)
    {
        var store = new MemoryKeyValueStore();
        // The stored 1 differs from the levels started at, so the check below shows that
        // StartLevel wins over the store and is written to it, along with the loop that belongs to
        // it.
        store.SetInt("Level", 1);
        using var game = new GameTestHost(store, new BootOptions { StartLevel = level });
        game.Step();

        Assert.Equal(map, OpenMap(game));
        Assert.Equal((level, loop), (store.GetInt("Level"), store.GetInt("LevelLoop")));

        // Within its loop, the next level follows in the same scene.
        var container = game.Container;
        game.Resolve<LevelsAdapter>().OnNext();
        game.Step();
        Assert.Same(container, game.Container);
    }

    /// <summary>
    /// Rebuilds the content tree under target by relative path. CreateDirectory accepts a folder
    /// that exists, but File.Copy without the overwrite flag throws on an existing file, so target
    /// must not hold the same files yet.
    /// </summary>
    private static void CopyContent(string target)
    {
        foreach (var file in Directory.GetFiles(Engine.Content.ContentLibrary.DefaultRoot, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(Engine.Content.ContentLibrary.DefaultRoot, file);
            var destination = Path.Combine(target, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(destination)!);
            File.Copy(file, destination);
        }
    }
}
