using Gloop.Engine.Composition;

namespace Gloop.Game.Core.Factories;

/// <summary>
/// A factory whose candidates are made through the container: constructor arguments (the container
/// itself among them) are supplied and the new object's fields injected before it is asked to
/// accept a model. Domain factories derive from it and list their types in their constructor:
/// <code>
/// public sealed class WallControllersFactory : ContainerFactory
/// {
///     public WallControllersFactory(DiContainer container) : base(container)
///     {
///         _types.Add(typeof(WallDamageController));
///     }
/// }
/// </code>
/// </summary>
public abstract class ContainerFactory : Factory
{
    protected readonly DiContainer _container;

    protected ContainerFactory(DiContainer container)
    {
        _container = container;
    }

    protected override T? OnCreated<T>(Type type) where T : class => _container.Instantiate(type) as T;
}
