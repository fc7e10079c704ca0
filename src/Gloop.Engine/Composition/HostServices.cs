namespace Gloop.Engine.Composition;

/// <summary>
/// The services that live as long as the engine host, one per type: those the platform provides
/// (registered by the program before the game boots) and the game's own that outlive scene loads
/// (registered by its bootstrap). Scene-lifetime services are bound by the scene's installers instead.
/// Every registration is a call to <see cref="Register{T}"/>, so reading those calls tells where
/// a host service comes from.
/// </summary>
public sealed class HostServices
{
    private readonly Dictionary<Type, object> _services = new();

    /// <summary>Registers <paramref name="service"/> as the host's <typeparamref name="T"/>, replacing any earlier one; returns this registry, so registrations chain.</summary>
    public HostServices Register<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        _services[typeof(T)] = service;
        return this;
    }

    /// <summary>The host's <typeparamref name="T"/>, or null when none is registered.</summary>
    public T? Find<T>() where T : class => _services.TryGetValue(typeof(T), out var service) ? (T)service : null;

    /// <summary>The host's <typeparamref name="T"/>; throws, naming the type, when none is registered.</summary>
    public T Get<T>() where T : class =>
        Find<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} is registered on the host.");

    /// <summary>Removes the host's <typeparamref name="T"/> if it is <paramref name="service"/>; returns whether it was.</summary>
    public bool Unregister<T>(T service) where T : class
    {
        if (Find<T>() != service) return false;
        _services.Remove(typeof(T));
        return true;
    }
}
