namespace Gloop.Engine.UI;

/// <summary>
/// A list of listeners a UI part calls when something happens (a click, a value change). Listeners
/// run in the order they were added; one removed while the event runs is not called any more, one
/// added while it runs waits for the next time.
/// </summary>
public sealed class UIEvent
{
    private readonly List<Action?> _listeners = new();
    private int _depth;
    private bool _removedWhileRunning;

    public int ListenerCount
    {
        get
        {
            var n = 0;
            foreach (var l in _listeners) if (l is not null) n++;
            return n;
        }
    }

    public void AddListener(Action listener) => _listeners.Add(listener);

    /// <summary>Removes the last registration of <paramref name="listener"/>, if there is one.</summary>
    public void RemoveListener(Action listener)
    {
        var i = _listeners.LastIndexOf(listener);
        if (i < 0) return;
        if (_depth > 0)
        {
            _listeners[i] = null;
            _removedWhileRunning = true;
        }
        else
        {
            _listeners.RemoveAt(i);
        }
    }

    public void RemoveAllListeners()
    {
        if (_depth > 0)
        {
            for (var i = 0; i < _listeners.Count; i++) _listeners[i] = null;
            _removedWhileRunning = true;
        }
        else
        {
            _listeners.Clear();
        }
    }

    public void Invoke()
    {
        _depth++;
        try
        {
            var count = _listeners.Count;
            for (var i = 0; i < count; i++) _listeners[i]?.Invoke();
        }
        finally
        {
            if (--_depth == 0 && _removedWhileRunning)
            {
                _listeners.RemoveAll(static l => l is null);
                _removedWhileRunning = false;
            }
        }
    }
}

/// <summary>A <see cref="UIEvent"/> whose listeners take one argument.</summary>
public sealed class UIEvent<T>
{
    private readonly List<Action<T>?> _listeners = new();
    private int _depth;
    private bool _removedWhileRunning;

    public int ListenerCount
    {
        get
        {
            var n = 0;
            foreach (var l in _listeners) if (l is not null) n++;
            return n;
        }
    }

    public void AddListener(Action<T> listener) => _listeners.Add(listener);

    public void RemoveListener(Action<T> listener)
    {
        var i = _listeners.LastIndexOf(listener);
        if (i < 0) return;
        if (_depth > 0)
        {
            _listeners[i] = null;
            _removedWhileRunning = true;
        }
        else
        {
            _listeners.RemoveAt(i);
        }
    }

    public void RemoveAllListeners()
    {
        if (_depth > 0)
        {
            for (var i = 0; i < _listeners.Count; i++) _listeners[i] = null;
            _removedWhileRunning = true;
        }
        else
        {
            _listeners.Clear();
        }
    }

    public void Invoke(T argument)
    {
        _depth++;
        try
        {
            var count = _listeners.Count;
            for (var i = 0; i < count; i++) _listeners[i]?.Invoke(argument);
        }
        finally
        {
            if (--_depth == 0 && _removedWhileRunning)
            {
                _listeners.RemoveAll(static l => l is null);
                _removedWhileRunning = false;
            }
        }
    }
}
