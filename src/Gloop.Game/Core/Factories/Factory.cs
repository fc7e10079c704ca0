namespace Gloop.Game.Core.Factories;

/// <summary>
/// Makes one instance of every registered type, in registration order, and keeps those that accept
/// a model. Each call instantiates afresh, so every candidate is ready (injected, for the container
/// factories) before the predicate asks it. The factory keeps nothing it made.
/// </summary>
public class Factory
{
    protected readonly List<object> _services = new();
    protected readonly List<Type> _types = new();

    /// <summary>Every candidate that <paramref name="predicate"/> accepts, in registration order.</summary>
    public List<T> Create<T>(Func<T, bool> predicate) where T : class
    {
        var result = new List<T>();
        foreach (var type in _types)
        {
            // A candidate that is not a T cannot be asked; it is dropped like a rejected one.
            var obj = OnCreated<T>(type);
            if (obj is not null && predicate(obj)) result.Add(obj);
        }

        return result;
    }

    /// <summary>The first candidate that <paramref name="predicate"/> accepts; later types are not instantiated.</summary>
    public T? CreateSingle<T>(Func<T, bool> predicate) where T : class
    {
        foreach (var type in _types)
        {
            var obj = OnCreated<T>(type);
            if (obj is not null && predicate(obj)) return obj;
        }

        return null;
    }

    /// <summary>The kept instances that are a T and that <paramref name="predicate"/> accepts.</summary>
    public List<T> Get<T>(Func<T, bool> predicate) where T : class
    {
        var result = new List<T>();
        foreach (var service in _services)
        {
            if (service is T t && predicate(t)) result.Add(t);
        }

        return result;
    }

    /// <summary>Makes an instance of <paramref name="type"/>; the base uses its parameterless constructor.</summary>
    protected virtual T? OnCreated<T>(Type type) where T : class => Activator.CreateInstance(type) as T;
}
