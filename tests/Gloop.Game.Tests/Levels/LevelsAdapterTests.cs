/*
 * Checks how LevelsAdapter turns a running level number into a map and a loop, keeps its counters
 * in the store and brings about scene reloads. The nested Run holds a file store and a GameHost
 * whose scene 0 builds a new adapter at each load and adds the map indexes it publishes to one
 * list. A test starts the scene, calls Receive to publish the stored level, then OnNext to
 * advance. Where a new loop begins it ticks the host so that the reload happens, and goes on with
 * LastAdapter, because the earlier adapter belongs to the old scene.
 */
using Gloop.Engine;
using Gloop.Engine.Content;
using Gloop.Engine.Diagnostics;
using Gloop.Engine.Storage;
using Gloop.Game.Levels.Adapters;
using Gloop.Game.Levels.Configs;
using R3;

namespace Gloop.Game.Tests.Levels;

public class LevelsAdapterTests
{
    [Theory]
    // level, N, map, loop
    [InlineData(0, 8, 0, 0)]
    [InlineData(4, 8, 4, 0)]
    [InlineData(7, 8, 7, 0)]
    [InlineData(8, 8, 5, 1)]
    [InlineData(10, 8, 7, 1)]
    [InlineData(11, 8, 5, 2)]
    [InlineData(19, 20, 19, 0)]
    [InlineData(20, 20, 5, 1)]
    [InlineData(34, 20, 19, 1)]
    [InlineData(35, 20, 5, 2)]
    [InlineData(6, 6, 5, 1)]
    [InlineData(7, 6, 5, 2)]
    [InlineData(1000, 6, 5, 995)]
    public void Map_index_and_loop_of_a_level(int level, int n, int map, int loop)
    {
        // Levels below N play the map of their own number in loop 0. From N on, maps 5 to N - 1
        // repeat: the map is 5 + (level - N) % (N - 5) and the loop is 1 + (level - N) / (N - 5).
        // For N = 8, level 10 gives 5 + 2 % 3 = 7 in loop 1 and level 11 gives 5 + 3 % 3 = 5 in
        // loop 2. For N = 6 the range is one map long, so level 1000 is in loop 1 + 994 = 995.
        Assert.Equal(map, LevelsAdapter.MapIndexOf(level, n));
        Assert.Equal(loop, LevelsAdapter.LoopOf(level, n));
    }

    [Fact]
    public void The_first_pass_plays_every_map_in_order_then_a_new_loop_reloads_the_scene_on_map_5()
    {
        using var run = new Run(levelsCount: 8);
        var adapter = run.StartScene();
        adapter.Receive();
        // Receive has published level 0; seven advances add levels 1 to 7 in the same scene, since
        // the loop stays 0.
        for (var i = 0; i < 7; i++) adapter.OnNext();

        Assert.Equal([0, 1, 2, 3, 4, 5, 6, 7], run.Published);
        Assert.Equal(1, run.SceneLoads);

        // Finishing level 7 (the last map) begins loop 1: nothing is published here, the scene reloads.
        adapter.OnNext();
        Assert.Equal(8, run.Published.Count);
        Assert.Equal((8, 1), (run.Store.GetInt("Level"), run.Store.GetInt("LevelLoop")));
        run.Host.Tick(1 / 60f);
        Assert.Equal(2, run.SceneLoads);

        // The reloaded scene publishes level 8 on map 5; levels 9 and 10 follow without a reload.
        adapter = run.LastAdapter!;
        // The new adapter shares nothing with the old one but the store, and finds level 8 there.
        adapter.Receive();
        adapter.OnNext();
        adapter.OnNext();
        Assert.Equal([5, 6, 7], run.Published.Skip(8));
        Assert.Equal(2, run.SceneLoads);

        // Level 11 is map 5 again and loop 2.
        adapter.OnNext();
        run.Host.Tick(1 / 60f);
        Assert.Equal((3, 2, 11), (run.SceneLoads, run.Store.GetInt("LevelLoop"), run.Store.GetInt("Level")));

        // Reopening flushes first, so this reads what reached the disk. Being declared after run,
        // saved is disposed before run deletes the folder.
        using var saved = run.ReopenStore();
        Assert.Equal((11, 2), (saved.GetInt("Level"), saved.GetInt("LevelLoop")));
    }

    [Fact]
    public void With_six_maps_every_level_from_6_on_is_map_5_and_reloads_the_scene()
    {
        using var run = new Run(levelsCount: 6);
        run.Store.SetInt("Level", 5);
        var adapter = run.StartScene();
        adapter.Receive();

        for (var loop = 1; loop <= 3; loop++)
        {
            adapter.OnNext();
            run.Host.Tick(1 / 60f);
            // The first pass expects 2 loads, loop 1 and level 6; the third expects 4 loads, loop
            // 3 and level 8.
            Assert.Equal((loop + 1, loop, 5 + loop), (run.SceneLoads, run.Store.GetInt("LevelLoop"), run.Store.GetInt("Level")));
            adapter = run.LastAdapter!;
            adapter.Receive();
        }

        Assert.Equal([5, 5, 5, 5], run.Published);
    }

    [Fact]
    public void A_replay_after_a_reload_publishes_the_same_level_and_leaves_the_counter()
    {
        using var run = new Run(levelsCount: 8);
        run.Store.SetInt("Level", 3);
        run.StartScene().Receive();

        // LoadScene runs the scene's setup before it returns, so LastAdapter is the new adapter
        // without a tick.
        run.Host.Scenes.LoadScene(0);
        run.LastAdapter!.Receive();

        Assert.Equal([3, 3], run.Published);
        Assert.Equal(3, run.Store.GetInt("Level"));
    }

    [Fact]
    public void Counters_are_read_lazily_and_written_through_at_once()
    {
        using var run = new Run(levelsCount: 8);
        var adapter = run.StartScene();
        // Written after the adapter was built, so reading 41 below shows that the constructor did
        // not fetch the counter.
        run.Store.SetInt("LevelCount", 41);

        // Read on first use, then kept: later writes to the store by others are not seen.
        Assert.Equal(41, adapter.LevelCount);
        run.Store.SetInt("LevelCount", 7);
        // Adds one to the kept 41 and stores 42; a fresh read of the store would have led to 8.
        adapter.LevelStarted();
        Assert.Equal(42, run.Store.GetInt("LevelCount"));
        Assert.Equal(0, adapter.LevelLoop);
        Assert.Null(adapter.CurrentLevel.Value);
    }

    [Fact]
    public void A_loop_already_stored_does_not_reload_again()
    {
        // The loop counter was stored but the level not yet advanced past it (e.g. a crash during the reload).
        using var run = new Run(levelsCount: 8);
        // Advancing from 7 to 8 gives loop 1, which equals the stored loop, so no new loop is seen
        // and map 5 is published in the present scene.
        run.Store.SetInt("Level", 7);
        run.Store.SetInt("LevelLoop", 1);
        var adapter = run.StartScene();

        adapter.OnNext();

        Assert.Equal([5], run.Published);
        Assert.Equal(1, run.SceneLoads);
    }

    [Theory]
    [InlineData("Level", -1)]
    [InlineData("Level", int.MinValue)]
    [InlineData("LevelCount", -7)]
    [InlineData("LevelLoop", -2)]
    public void A_counter_stored_below_0_is_damaged_said_once_and_starts_again_from_0(string key, int stored)
    {
        using var run = new Run(levelsCount: 8);
        var warnings = new List<string>();
        // Attached before the adapter reads its counters, or the warning would be missed.
        run.Host.Log.AddSink((level, message) => { if (level == LogLevel.Warning) warnings.Add(message); });
        run.Store.SetInt(key, stored);
        var adapter = run.StartScene();

        adapter.Receive();
        adapter.LevelStarted();
        // Read as the analytics do at every level start.
        Assert.Equal((0, 1, 0), (adapter.Level, adapter.LevelCount, adapter.LevelLoop));
        Assert.Equal([0], run.Published);
        // LevelStarted raises the mended count from 0 to 1; the other two counters stay at the 0
        // they were mended to.
        Assert.Equal(key == "LevelCount" ? 1 : 0, run.Store.GetInt(key));
        var warning = Assert.Single(warnings);
        Assert.Contains($"\"{key}\"", warning);

        // Mended in the store: the next scene load finds 0 and says nothing.
        run.Host.Scenes.LoadScene(0);
        // A fresh adapter reads the counters anew, so a second warning would show up here if the
        // bad value were still stored.
        run.LastAdapter!.Receive();
        Assert.Equal([0, 0], run.Published);
        Assert.Single(warnings);
    }

    [Fact]
    public void Counters_at_the_largest_int_stay_there_instead_of_wrapping()
    {
        using var run = new Run(levelsCount: 8);
        run.Store.SetInt("Level", int.MaxValue);
        // The stored loop has to fit the level, or OnNext would see a new loop and reload instead
        // of publishing.
        run.Store.SetInt("LevelLoop", LevelsAdapter.LoopOf(int.MaxValue, 8));
        run.Store.SetInt("LevelCount", int.MaxValue);
        var adapter = run.StartScene();
        adapter.Receive();

        adapter.OnNext();
        adapter.LevelStarted();

        Assert.Equal(int.MaxValue, run.Store.GetInt("Level"));
        Assert.Equal(int.MaxValue, run.Store.GetInt("LevelCount"));
        // Level - N is 2147483639, which leaves 2 when divided by 3, so the map is 7. As Level
        // cannot rise further, OnNext publishes that map a second time.
        var map = LevelsAdapter.MapIndexOf(int.MaxValue, 8);
        Assert.InRange(map, 5, 7);
        Assert.Equal([map, map], run.Published);
    }

    /// <summary>A host whose scene 0 makes a fresh levels adapter on a store that outlives the loads.</summary>
    private sealed class Run : IDisposable
    {
        private readonly LevelsConfigurationSO _config;

        public Run(int levelsCount)
        {
            _config = new LevelsConfigurationSO(levelsCount);
            Store = new FileKeyValueStore(_dataDir.FullName, new Log());
            Host = new GameHost(Store, new ContentLibrary(AppContext.BaseDirectory));
            // Runs at each load of scene 0. Skip(1) drops the null that a new adapter's
            // CurrentLevel starts with, which m!.MapIndex could not take.
            Host.Scenes.Register(0, _ =>
            {
                SceneLoads++;
                LastAdapter = new LevelsAdapter(_config, Host);
                LastAdapter.CurrentLevel.Skip(1).Subscribe(m => Published.Add(m!.MapIndex));
            });
        }

        /// <summary>
        /// Field initialisers run before the constructor body, so the folder exists when the
        /// constructor opens the store in it.
        /// </summary>
        private readonly DirectoryInfo _dataDir = Directory.CreateTempSubdirectory("gloop-levels-");

        public FileKeyValueStore Store { get; }

        /// <summary>The store as a new run of the game would find it on disk.</summary>
        public FileKeyValueStore ReopenStore()
        {
            Store.Flush();
            return new FileKeyValueStore(_dataDir.FullName, new Log());
        }

        public GameHost Host { get; }

        public int SceneLoads { get; private set; }

        public LevelsAdapter? LastAdapter { get; private set; }

        public List<int> Published { get; } = new();

        public LevelsAdapter StartScene()
        {
            Host.Scenes.LoadScene(0);
            return LastAdapter!;
        }

        public void Dispose()
        {
            // The host goes before the store it uses, and the folder last, once the store in it is
            // disposed.
            Host.Dispose();
            Store.Dispose();
            _dataDir.Delete(recursive: true);
        }
    }
}
