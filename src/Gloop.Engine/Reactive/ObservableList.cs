using R3;

namespace Gloop.Engine.Reactive;

/// <summary>
/// A list that publishes its changes. Each change is published after it is made, so a subscriber
/// sees the list as it is after the change; subscribers run synchronously, in the order they
/// subscribed. The same item may be held more than once. <see cref="Clear"/> removes the items
/// one at a time from the end and publishes a removal for each.
/// </summary>
public class ObservableList<T> : IReadOnlyList<T>, IDisposable
{
    private readonly List<T> _items;

    private readonly ChangeStreams<CollectionAddEvent<T>, CollectionReplaceEvent<T>, CollectionRemoveEvent<T>> _changes;

    /// <param name="capacity">Room made at once, so a list that changes in play does not grow then.</param>
    public ObservableList(int capacity = 0)
    {
        _items = new List<T>(capacity);
        _changes = new(this);
    }

    public int Count => _items.Count;

    /// <summary>Gets the item at an index; setting replaces it.</summary>
    public T this[int index]
    {
        get => _items[index];
        set
        {
            var old = _items[index];
            _items[index] = value;
            _changes.RaiseReplaced(new CollectionReplaceEvent<T>(index, old, value));
        }
    }

    public void Add(T item) => Insert(_items.Count, item);

    public void Insert(int index, T item)
    {
        _items.Insert(index, item);
        _changes.RaiseAdded(new CollectionAddEvent<T>(index, item));
    }

    /// <summary>Removes the first occurrence of the item; returns whether there was one.</summary>
    public bool Remove(T item)
    {
        var index = _items.IndexOf(item);
        if (index < 0) return false;
        RemoveAt(index);
        return true;
    }

    public void RemoveAt(int index)
    {
        var item = _items[index];
        _items.RemoveAt(index);
        _changes.RaiseRemoved(new CollectionRemoveEvent<T>(index, item));
    }

    public void Clear()
    {
        while (_items.Count > 0) RemoveAt(_items.Count - 1);
    }

    public bool Contains(T item) => _items.Contains(item);

    public int IndexOf(T item) => _items.IndexOf(item);

    public Observable<CollectionAddEvent<T>> ObserveAdd() => _changes.Added;

    public Observable<CollectionReplaceEvent<T>> ObserveReplace() => _changes.Replaced;

    public Observable<CollectionRemoveEvent<T>> ObserveRemove() => _changes.Removed;

    /// <summary>Enumerates without allocating; changing the list meanwhile throws.</summary>
    public List<T>.Enumerator GetEnumerator() => _items.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => _items.GetEnumerator();

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => _items.GetEnumerator();

    /// <summary>Completes every event stream and releases the subscribers; the items stay.</summary>
    public void Dispose() => _changes.Dispose();
}

/// <summary>The observable list under the name the game's models use for their collections.</summary>
public sealed class ObservableCollection<T>(int capacity = 0) : ObservableList<T>(capacity)
{
}
