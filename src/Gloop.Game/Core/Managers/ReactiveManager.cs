using Gloop.Engine.Composition;
using R3;

namespace Gloop.Game.Core.Managers;

/// <summary>
/// The base of every domain manager. Its constructor fills the subclass's injected fields at once,
/// so a subclass constructor body can already use them (field initialisers of the subclass run
/// before this constructor and cannot). Subscriptions go into <see cref="_disposables"/>, which
/// <see cref="Dispose"/> ends when the scene's container is torn down.
/// </summary>
public abstract class ReactiveManager : IInitializable, IDisposable
{
    protected readonly DiContainer _container;
    protected readonly CompositeDisposable _disposables;

    protected ReactiveManager(DiContainer container)
    {
        _container = container;
        _disposables = new CompositeDisposable();
        container.Inject(this);
    }

    /// <summary>Makes the manager's subscriptions; called once, after all bindings exist and before the first frame.</summary>
    public abstract void Initialize();

    public virtual void Dispose() => _disposables.Dispose();
}
