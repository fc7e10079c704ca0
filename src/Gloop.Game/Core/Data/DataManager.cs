using System.Text.Json;
using Gloop.Engine.Diagnostics;
using Gloop.Engine.Storage;

namespace Gloop.Game.Core.Data;

/// <summary>
/// Values kept between sessions as JSON text in the store's string entries (the currency count is
/// the only one). A value that cannot be read back as the requested type is reported once and
/// treated as absent: the default is returned and the entry stays until the next save overwrites it.
/// </summary>
public sealed class DataManager
{
    private readonly IKeyValueStore _store;
    private readonly Log _log;
    private readonly HashSet<string> _reportedDamaged = new(StringComparer.Ordinal);

    public DataManager(IKeyValueStore store, Log log)
    {
        _store = store;
        _log = log;
    }

    /// <summary>Stores <paramref name="data"/> as JSON text under <paramref name="key"/>, replacing what was there.</summary>
    public void Save(string key, object data)
    {
        var json = JsonSerializer.Serialize(data, data.GetType());
        _log.Info(json);
        _store.SetString(key, json);
    }

    /// <summary>
    /// Reads the value under <paramref name="key"/>. A missing key gives the default of T; the
    /// result is true unless the value is an empty reference. A stored text that is not valid JSON
    /// for T gives the default and false.
    /// </summary>
    public bool TryLoad<T>(string key, out T data)
    {
        data = default!;
        if (_store.HasString(key))
        {
            var json = _store.GetString(key);
            _log.Info(json);
            try
            {
                data = JsonSerializer.Deserialize<T>(json)!;
            }
            catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException)
            {
                if (_reportedDamaged.Add(key))
                {
                    _log.System(LogLevel.Warning,
                        $"The saved value of \"{key}\" is not a valid {typeof(T).Name} ({e.Message}); using the default until it is saved again.");
                }

                data = default!;
                return false;
            }
        }

        return data is not null;
    }
}
