namespace Gloop.Engine.Scene;

/// <summary>Builds scenes by build index and swaps the active scene.</summary>
public sealed class SceneManager
{
    private readonly GameHost _host;
    private readonly Dictionary<int, Action<Scene>> _builders = new();
    private int? _pendingLoad;

    internal SceneManager(GameHost host)
    {
        _host = host;
        Persistent = new Scene(host, -1);
    }

    /// <summary>The scene being played, or null before the first load.</summary>
    public Scene? Active { get; private set; }

    /// <summary>Objects that outlive scene loads live here; it is never torn down.</summary>
    public Scene Persistent { get; }

    /// <summary>How many scene loads have completed since the engine started.</summary>
    public int LoadCount { get; private set; }

    public event Action<Scene>? SceneLoaded;

    public void Register(int buildIndex, Action<Scene> builder) => _builders[buildIndex] = builder;

    /// <summary>Tears down the active scene (every object, its container) and builds the scene again at once.</summary>
    public Scene LoadScene(int buildIndex)
    {
        if (!_builders.TryGetValue(buildIndex, out var builder))
        {
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, "No scene is registered under this build index.");
        }

        _pendingLoad = null;
        Active?.Unload();
        var scene = new Scene(_host, buildIndex);
        Active = scene;
        builder(scene);
        LoadCount++;
        SceneLoaded?.Invoke(scene);
        return scene;
    }

    /// <summary>Loads the scene at the end of the current frame.</summary>
    public void LoadSceneAsync(int buildIndex)
    {
        if (!_builders.ContainsKey(buildIndex))
        {
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, "No scene is registered under this build index.");
        }

        _pendingLoad = buildIndex;
    }

    internal void RunPendingLoad()
    {
        if (_pendingLoad is { } index) LoadScene(index);
    }

    internal void UnloadAll()
    {
        Active?.Unload();
        Active = null;
        Persistent.Unload();
    }
}
