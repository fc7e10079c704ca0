namespace Gloop.Engine.Storage;

/// <summary>
/// A store that lives in memory only: for tests, and for runs that must not touch the player's
/// saved progress. Same semantics as <see cref="FileKeyValueStore"/>: integers and strings are
/// separate kinds of entry, and deleting a key removes both.
/// </summary>
public sealed class MemoryKeyValueStore : IKeyValueStore
{
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);

    public bool HasInt(string key) => _ints.ContainsKey(CheckKey(key));

    public bool HasString(string key) => _strings.ContainsKey(CheckKey(key));

    public int GetInt(string key, int defaultValue = 0) =>
        _ints.TryGetValue(CheckKey(key), out var value) ? value : defaultValue;

    public void SetInt(string key, int value) => _ints[CheckKey(key)] = value;

    public string GetString(string key, string defaultValue = "") =>
        _strings.TryGetValue(CheckKey(key), out var value) ? value : defaultValue;

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        _strings[CheckKey(key)] = value;
    }

    public void DeleteKey(string key)
    {
        _ints.Remove(CheckKey(key));
        _strings.Remove(key);
    }

    public void Flush()
    {
    }

    private static string CheckKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return key;
    }
}
