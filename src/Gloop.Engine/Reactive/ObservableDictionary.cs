using System.Diagnostics.CodeAnalysis;
using R3;

namespace Gloop.Engine.Reactive;

/// <summary>
/// A dictionary that publishes its changes. Each change is published after it is made, so a
/// subscriber sees the dictionary as it is after the change; subscribers run synchronously, in
/// the order they subscribed. Adding a key that is already there throws, as
/// <see cref="Dictionary{TKey,TValue}.Add"/> does; the indexer adds or replaces.
/// </summary>
public sealed class ObservableDictionary<TKey, TValue> : IReadOnlyDictionary<TKey, TValue>, IDisposable
    where TKey : notnull
{
    private readonly Dictionary<TKey, TValue> _items;

    private readonly ChangeStreams<DictionaryAddEvent<TKey, TValue>, DictionaryReplaceEvent<TKey, TValue>, DictionaryRemoveEvent<TKey, TValue>> _changes;

    public ObservableDictionary()
        : this(null)
    {
    }

    public ObservableDictionary(IEqualityComparer<TKey>? comparer)
    {
        _items = new Dictionary<TKey, TValue>(comparer);
        _changes = new(this);
    }

    public int Count => _items.Count;

    public IEnumerable<TKey> Keys => _items.Keys;

    public IEnumerable<TValue> Values => _items.Values;

    /// <summary>Gets the value of a key (throws if absent); setting adds the key or replaces its value.</summary>
    public TValue this[TKey key]
    {
        get => _items[key];
        set
        {
            if (_items.TryGetValue(key, out var old))
            {
                _items[key] = value;
                _changes.RaiseReplaced(new DictionaryReplaceEvent<TKey, TValue>(key, old, value));
            }
            else
            {
                _items.Add(key, value);
                _changes.RaiseAdded(new DictionaryAddEvent<TKey, TValue>(key, value));
            }
        }
    }

    /// <summary>Adds a new key; throws <see cref="ArgumentException"/> if the key is already there.</summary>
    public void Add(TKey key, TValue value)
    {
        _items.Add(key, value);
        _changes.RaiseAdded(new DictionaryAddEvent<TKey, TValue>(key, value));
    }

    /// <summary>Adds the key if it is not there yet; returns whether it did.</summary>
    public bool TryAdd(TKey key, TValue value)
    {
        if (!_items.TryAdd(key, value)) return false;
        _changes.RaiseAdded(new DictionaryAddEvent<TKey, TValue>(key, value));
        return true;
    }

    public bool Remove(TKey key)
    {
        if (!_items.Remove(key, out var value)) return false;
        _changes.RaiseRemoved(new DictionaryRemoveEvent<TKey, TValue>(key, value));
        return true;
    }

    public bool ContainsKey(TKey key) => _items.ContainsKey(key);

    public bool TryGetValue(TKey key, [MaybeNullWhen(false)] out TValue value) => _items.TryGetValue(key, out value);

    public Observable<DictionaryAddEvent<TKey, TValue>> ObserveAdd() => _changes.Added;

    public Observable<DictionaryReplaceEvent<TKey, TValue>> ObserveReplace() => _changes.Replaced;

    public Observable<DictionaryRemoveEvent<TKey, TValue>> ObserveRemove() => _changes.Removed;

    /// <summary>Enumerates without allocating; changing the dictionary meanwhile throws.</summary>
    public Dictionary<TKey, TValue>.Enumerator GetEnumerator() => _items.GetEnumerator();

    IEnumerator<KeyValuePair<TKey, TValue>> IEnumerable<KeyValuePair<TKey, TValue>>.GetEnumerator() => _items.GetEnumerator();

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => _items.GetEnumerator();

    /// <summary>Completes every event stream and releases the subscribers; the entries stay.</summary>
    public void Dispose() => _changes.Dispose();
}
