namespace Gloop.Game.Loot.Controllers;

/// <summary>
/// The base of every loot behaviour. The factory asks each candidate to <see cref="Filter"/> a
/// model; the one that accepts it is initialised and then lives, through its subscriptions, for
/// the rest of the scene load.
/// </summary>
public abstract class LootController : IDisposable
{
    protected readonly List<IDisposable> _disposables;

    protected LootController()
    {
        _disposables = new List<IDisposable>();
    }

    /// <summary>Takes the model if it is of this controller's kind.</summary>
    public abstract bool Filter(object model);

    public abstract void Initialize();

    /// <summary>Ends every subscription, in order, and forgets them.</summary>
    public virtual void Dispose()
    {
        foreach (var disposable in _disposables) disposable.Dispose();
        _disposables.Clear();
    }
}

/// <summary>A loot behaviour for models of kind <typeparamref name="T"/>.</summary>
public abstract class LootController<T> : LootController where T : class
{
    protected T _model = null!;

    /// <summary>Keeps the model and accepts it if it is a <typeparamref name="T"/>; otherwise keeps the one it had.</summary>
    public override bool Filter(object model)
    {
        if (model is not T typed) return false;
        _model = typed;
        return true;
    }

    public override void Initialize() => Initialize(_model);

    /// <summary>The kind's own subscriptions; <paramref name="model"/> is the same object as <see cref="_model"/>.</summary>
    public abstract void Initialize(T model);
}
