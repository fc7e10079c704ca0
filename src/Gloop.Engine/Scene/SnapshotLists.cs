namespace Gloop.Engine.Scene;

/// <summary>
/// Lists lent out to take a copy of a list that callbacks may change while it is walked (an
/// object's components or children while it switches on or off). The lists come back after the
/// walk and are lent again, so switching objects on and off in play allocates nothing once the
/// deepest nesting has been reached.
/// </summary>
internal sealed class SnapshotLists<T>
{
    private readonly Stack<List<T>> _free = new(8);

    /// <summary>Makes room for walks nested a few deep over lists of up to 32 items at once, not in play.</summary>
    public SnapshotLists()
    {
        for (var i = 0; i < 4; i++) _free.Push(new List<T>(32));
    }

    /// <summary>A list holding a copy of <paramref name="source"/>; hand it back with <see cref="Return"/>.</summary>
    public List<T> Copy(IReadOnlyList<T> source)
    {
        var list = _free.Count > 0 ? _free.Pop() : new List<T>();
        for (var i = 0; i < source.Count; i++) list.Add(source[i]);
        return list;
    }

    public void Return(List<T> list)
    {
        list.Clear();
        _free.Push(list);
    }
}
