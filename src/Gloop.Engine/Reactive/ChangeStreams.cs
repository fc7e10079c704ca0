using R3;

namespace Gloop.Engine.Reactive;

/// <summary>
/// The add, replace and remove streams of an observable collection. Each stream is made on its
/// first subscription, so a collection nobody watches raises nothing; disposing completes them all.
/// </summary>
internal sealed class ChangeStreams<TAdd, TReplace, TRemove>(object owner)
{
    private Subject<TAdd>? _added;
    private Subject<TReplace>? _replaced;
    private Subject<TRemove>? _removed;
    private bool _disposed;

    public Observable<TAdd> Added => _added ??= NewSubject<TAdd>();

    public Observable<TReplace> Replaced => _replaced ??= NewSubject<TReplace>();

    public Observable<TRemove> Removed => _removed ??= NewSubject<TRemove>();

    public void RaiseAdded(TAdd change) => _added?.OnNext(change);

    public void RaiseReplaced(TReplace change) => _replaced?.OnNext(change);

    public void RaiseRemoved(TRemove change) => _removed?.OnNext(change);

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _added?.Dispose();
        _replaced?.Dispose();
        _removed?.Dispose();
        _added = null;
        _replaced = null;
        _removed = null;
    }

    private Subject<TEvent> NewSubject<TEvent>()
    {
        ObjectDisposedException.ThrowIf(_disposed, owner);
        return new Subject<TEvent>();
    }
}
