namespace Gloop.Engine.Storage;

/// <summary>
/// A store that reads the player's saved values but never changes them: every set or delete stays
/// in memory for this run, over what was saved. For a run that plays a chosen level with the
/// player's currency and settings and must leave the saved progress as it is.
/// </summary>
public sealed class ReadThroughKeyValueStore : IKeyValueStore
{
    private readonly IKeyValueStore _saved;
    private readonly MemoryKeyValueStore _changes = new();

    // Keys deleted in this run, per kind of entry: the saved value stays hidden until that kind is set again.
    private readonly HashSet<string> _deletedInts = new(StringComparer.Ordinal);
    private readonly HashSet<string> _deletedStrings = new(StringComparer.Ordinal);

    public ReadThroughKeyValueStore(IKeyValueStore saved)
    {
        _saved = saved;
    }

    public bool HasInt(string key) => _changes.HasInt(key) || (!_deletedInts.Contains(key) && _saved.HasInt(key));

    public bool HasString(string key) => _changes.HasString(key) || (!_deletedStrings.Contains(key) && _saved.HasString(key));

    public int GetInt(string key, int defaultValue = 0) =>
        _changes.HasInt(key) || _deletedInts.Contains(key) ? _changes.GetInt(key, defaultValue) : _saved.GetInt(key, defaultValue);

    public string GetString(string key, string defaultValue = "") =>
        _changes.HasString(key) || _deletedStrings.Contains(key) ? _changes.GetString(key, defaultValue) : _saved.GetString(key, defaultValue);

    public void SetInt(string key, int value)
    {
        _changes.SetInt(key, value);
        _deletedInts.Remove(key);
    }

    public void SetString(string key, string value)
    {
        _changes.SetString(key, value);
        _deletedStrings.Remove(key);
    }

    public void DeleteKey(string key)
    {
        _changes.DeleteKey(key);
        _deletedInts.Add(key);
        _deletedStrings.Add(key);
    }

    /// <summary>Nothing to write: the run's changes are dropped when it ends.</summary>
    public void Flush()
    {
    }
}
