using Gloop.Engine;
using Gloop.Engine.Diagnostics;
using Gloop.Engine.Scene;
using Gloop.Engine.Storage;
using Gloop.Game.Levels.Configs;
using Gloop.Game.Levels.Models;
using R3;

namespace Gloop.Game.Levels.Adapters;

/// <summary>
/// Owns the level counters kept in the store and publishes the level to play. Levels 0 to N − 1
/// use maps 0 to N − 1; from then on the levels loop over maps 5 to N − 1, and each new loop
/// reloads the scene, whose start-up then publishes the level.
/// <para>
/// The counters only grow from 0, so a stored value below 0 is damaged: it is said once in the log,
/// the counter starts again from 0 (written back, so the next start finds it mended), and the
/// game goes on. A counter at the largest int stays there instead of wrapping.
/// </para>
/// </summary>
public sealed class LevelsAdapter
{
    private readonly LevelsConfigurationSO _levelsConfigurationSo;
    private readonly IKeyValueStore _store;
    private readonly SceneManager _scenes;
    private readonly Log _log;
    private int _currentLevelIndex;

    private const string LevelKey = "Level";
    private const string LevelLoopKey = "LevelLoop";

    public readonly string LEVEL_KEY = LevelKey;
    public readonly string LEVEL_COUNT_KEY = "LevelCount";
    public readonly string LEVEL_LOOP_KEY = LevelLoopKey;

    private int _level = -1;
    private int _levelCount = -1;
    private int _levelLoop = -1;

    /// <summary>The host gives the persistent store and the scene manager that reloads scene 0 on a new loop.</summary>
    public LevelsAdapter(LevelsConfigurationSO levelsConfigurationSo, GameHost host)
    {
        _levelsConfigurationSo = levelsConfigurationSo;
        _store = host.Store;
        _scenes = host.Scenes;
        _log = host.Log;
        CurrentLevel = new ReactiveProperty<LevelModel?>(null);
    }

    /// <summary>The level being played; a new model on every publication, so each one notifies.</summary>
    public ReactiveProperty<LevelModel?> CurrentLevel { get; }

    /// <summary>Zero-based number of the level to play; only ever grows by one.</summary>
    public int Level
    {
        get => Read(LEVEL_KEY, ref _level);
        set => Write(LEVEL_KEY, ref _level, value);
    }

    /// <summary>How many level starts were ever made, replays included.</summary>
    public int LevelCount
    {
        get => Read(LEVEL_COUNT_KEY, ref _levelCount);
        set => Write(LEVEL_COUNT_KEY, ref _levelCount, value);
    }

    /// <summary>How many loops over the maps from 5 on have begun; 0 during the first pass.</summary>
    public int LevelLoop
    {
        get => Read(LEVEL_LOOP_KEY, ref _levelLoop);
        set => Write(LEVEL_LOOP_KEY, ref _levelLoop, value);
    }

    /// <summary>Map index of the current level, as last computed.</summary>
    public int CurrentLevelIndex => _currentLevelIndex;

    public LevelsConfigurationSO Configuration => _levelsConfigurationSo;

    /// <summary>The map a level is played on: itself in the first pass, then 5 + (l − 5) mod (N − 5).</summary>
    public static int MapIndexOf(int level, int levelsCount)
    {
        if (level < levelsCount) return level;
        var first = LevelsConfigurationSO.FirstLoopedMap;
        return first + (level - first) % (levelsCount - first);
    }

    /// <summary>The loop a level belongs to: 0 in the first pass, then (l − 5) div (N − 5).</summary>
    public static int LoopOf(int level, int levelsCount)
    {
        if (level < levelsCount) return 0;
        var first = LevelsConfigurationSO.FirstLoopedMap;
        return (level - first) / (levelsCount - first);
    }

    /// <summary>
    /// Makes <paramref name="level"/> (zero-based) the level to play, with the loop it belongs to,
    /// as if the levels before it had been played; the level count is left alone.
    /// </summary>
    public static void StartAt(IKeyValueStore store, LevelsConfigurationSO configuration, int level)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(level);
        store.SetInt(LevelKey, level);
        store.SetInt(LevelLoopKey, LoopOf(level, configuration.LevelsCount));
    }

    /// <summary>Publishes the stored level. Called once per scene load by the game manager, and by <see cref="OnNext"/>.</summary>
    public void Receive()
    {
        _currentLevelIndex = MapIndexOf(Level, _levelsConfigurationSo.LevelsCount);
        CurrentLevel.Value = new LevelModel(_currentLevelIndex);
    }

    /// <summary>
    /// Advances to the next level (a win's continue, or a skipped level). When the next level
    /// begins a new loop, the loop is stored and the scene reloads instead of publishing here.
    /// </summary>
    public void OnNext()
    {
        Level = Grown(Level);
        var level = Level;
        var n = _levelsConfigurationSo.LevelsCount;
        if (level < n)
        {
            _currentLevelIndex = level;
            Receive();
            return;
        }

        _currentLevelIndex = MapIndexOf(level, n);
        var loop = LoopOf(level, n);
        if (loop > LevelLoop)
        {
            LevelLoop = loop;
            _scenes.LoadSceneAsync(0);
            return;
        }

        Receive();
    }

    /// <summary>Counts a level start (every start, replays included).</summary>
    public void LevelStarted() => LevelCount = Grown(LevelCount);

    private static int Grown(int counter) => counter == int.MaxValue ? counter : counter + 1;

    private int Read(string key, ref int cache)
    {
        if (cache >= 0) return cache;
        var stored = _store.GetInt(key, 0);
        if (stored < 0)
        {
            _log.System(LogLevel.Warning, $"The saved \"{key}\" is damaged ({stored}, below 0); it starts again from 0.");
            _store.SetInt(key, 0);
            stored = 0;
        }

        cache = stored;
        return cache;
    }

    private void Write(string key, ref int cache, int value)
    {
        cache = value;
        _store.SetInt(key, value);
    }
}
