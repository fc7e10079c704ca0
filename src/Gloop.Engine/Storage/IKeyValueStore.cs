namespace Gloop.Engine.Storage;

/// <summary>
/// The persistent store of named integers and named strings. Integers and strings are separate
/// kinds of entry: a key written as a string is not seen by <see cref="GetInt"/>.
/// </summary>
public interface IKeyValueStore
{
    bool HasInt(string key);

    bool HasString(string key);

    int GetInt(string key, int defaultValue = 0);

    void SetInt(string key, int value);

    string GetString(string key, string defaultValue = "");

    void SetString(string key, string value);

    void DeleteKey(string key);

    /// <summary>Writes pending changes to disk, if the store has a disk.</summary>
    void Flush();
}
