namespace Gloop.Engine.UI;

/// <summary>
/// The listener list behind <see cref="UIEvent"/> and <see cref="UIEvent{T}"/>. Listeners run in
/// the order they were added; one removed while the event runs is not called any more, one added
/// while it runs waits for the next time.
/// </summary>
public abstract class UIEventListeners<TListener> where TListener : Delegate
{
    private readonly List<TListener?> _listeners = new();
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

    public void AddListener(TListener listener) => _listeners.Add(listener);

    /// <summary>Removes the last registration of <paramref name="listener"/>, if there is one.</summary>
    public void RemoveListener(TListener listener)
    {
        var i = _listeners.LastIndexOf(listener);
        if (i < 0) return;
        if (_depth > 0)
        {
            // Blanked rather than removed, so the running call's indices stay valid.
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

    /// <summary>Calls <paramref name="call"/> for each listener present when the event started.</summary>
    protected void InvokeEach<TArgument>(Action<TListener, TArgument> call, TArgument argument)
    {
        _depth++;
        try
        {
            var count = _listeners.Count;
            for (var i = 0; i < count; i++)
            {
                var listener = _listeners[i];
                if (listener is not null) call(listener, argument);
            }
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

/// <summary>A list of listeners a UI part calls when something happens (a click).</summary>
public sealed class UIEvent : UIEventListeners<Action>
{
    public void Invoke() => InvokeEach(static (listener, _) => listener(), 0);
}

/// <summary>A <see cref="UIEvent"/> whose listeners take one argument (a value change).</summary>
public sealed class UIEvent<T> : UIEventListeners<Action<T>>
{
    public void Invoke(T argument) => InvokeEach(static (listener, value) => listener(value), argument);
}
