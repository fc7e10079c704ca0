using Gloop.Engine.Content;
using Gloop.Engine.Storage;

namespace Gloop.Engine.Tests;

internal static class TestHost
{
    public static GameHost Create() => new(new DictionaryStore(), new ContentLibrary(AppContext.BaseDirectory));

    /// <summary>A throwaway store for engine tests that do not care about saving.</summary>
    private sealed class DictionaryStore : IKeyValueStore
    {
        private readonly Dictionary<string, int> _ints = new();
        private readonly Dictionary<string, string> _strings = new();
        public bool HasInt(string key) => _ints.ContainsKey(key);
        public bool HasString(string key) => _strings.ContainsKey(key);
        public int GetInt(string key, int defaultValue = 0) => _ints.GetValueOrDefault(key, defaultValue);
        public void SetInt(string key, int value) => _ints[key] = value;
        public string GetString(string key, string defaultValue = "") => _strings.GetValueOrDefault(key, defaultValue);
        public void SetString(string key, string value) => _strings[key] = value;
        public void DeleteKey(string key) { _ints.Remove(key); _strings.Remove(key); }
        public void Flush() { }
    }
}
