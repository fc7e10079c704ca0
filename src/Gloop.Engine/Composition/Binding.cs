using Gloop.Engine.Scene;

namespace Gloop.Engine.Composition;

/// <summary>How many instances a binding hands out.</summary>
public enum BindingScope
{
    /// <summary>Not chosen yet; building the container refuses it.</summary>
    Unset,

    /// <summary>One instance per concrete type, shared by every single binding of that type.</summary>
    Single,

    /// <summary>One instance for this binding alone.</summary>
    Cached,
}

/// <summary>Where a binding's instance comes from.</summary>
public enum BindingSource
{
    /// <summary>Constructed by the container: constructor arguments resolved, then fields injected.</summary>
    Construct,

    /// <summary>Added as a new component on a given object, injected before its creation step.</summary>
    NewComponent,

    /// <summary>An instance that already exists; its fields are injected when first handed out.</summary>
    Instance,
}

/// <summary>One registration: the contracts it answers for, its id, scope, source and creation time.</summary>
public sealed class Binding
{
    internal Binding(DiContainer container, Type contract, int order)
    {
        Container = container;
        Contracts.Add(contract);
        Concrete = contract;
        Order = order;
    }

    internal DiContainer Container { get; }

    internal int Order { get; }

    /// <summary>The types this binding can be resolved as.</summary>
    public List<Type> Contracts { get; } = new();

    public Type Concrete { get; internal set; }

    public string? Id { get; internal set; }

    public BindingScope Scope { get; internal set; }

    public BindingSource Source { get; internal set; }

    /// <summary>Created at start-up, in binding order, even if nobody asks for it.</summary>
    public bool Eager { get; internal set; }

    /// <summary>Bound under the concrete type's interfaces, which makes it an initialise and dispose participant.</summary>
    public bool ViaInterfaces { get; internal set; }

    internal object[] Arguments { get; set; } = Array.Empty<object>();

    internal GameObject? ComponentHost { get; set; }

    internal object? Instance { get; set; }

    /// <summary>Where the created instance is kept; shared between single bindings of one concrete type.</summary>
    internal InstanceSlot? Slot { get; set; }

    internal string Describe() =>
        Id is null ? Concrete.Name : $"{Concrete.Name} (id \"{Id}\")";
}

internal sealed class InstanceSlot
{
    public object? Value;
    public bool Creating;
    public Binding? Owner;
}

/// <summary>
/// The fluent side of a binding, as the installers write it:
/// <c>container.BindInterfacesAndSelfTo&lt;PlayerManager&gt;().AsSingle().NonLazy();</c>
/// </summary>
public sealed class BindingBuilder<TContract>
{
    internal BindingBuilder(Binding binding)
    {
        Binding = binding;
    }

    public Binding Binding { get; }

    /// <summary>Resolves the contract as <typeparamref name="TConcrete"/>.</summary>
    public BindingBuilder<TContract> To<TConcrete>() where TConcrete : TContract
    {
        Binding.Concrete = typeof(TConcrete);
        return this;
    }

    /// <summary>Only a request with this id gets this binding; a request without an id does not.</summary>
    public BindingBuilder<TContract> WithId(string id)
    {
        Binding.Id = id;
        return this;
    }

    /// <summary>One instance per concrete type, shared by every single binding of that type.</summary>
    public BindingBuilder<TContract> AsSingle()
    {
        Binding.Scope = BindingScope.Single;
        return this;
    }

    /// <summary>One instance for this binding.</summary>
    public BindingBuilder<TContract> AsCached()
    {
        Binding.Scope = BindingScope.Cached;
        return this;
    }

    /// <summary>Creates the instance at start-up (in binding order) instead of on first request.</summary>
    public BindingBuilder<TContract> NonLazy()
    {
        Binding.Eager = true;
        return this;
    }

    /// <summary>
    /// Extra constructor arguments, matched to parameters by type; parameters left over are resolved
    /// from the container (a parameter of the container's own type gets the container).
    /// </summary>
    public BindingBuilder<TContract> WithArguments(params object[] arguments)
    {
        Binding.Arguments = arguments;
        return this;
    }

    /// <summary>Adds the instance as a new component on <paramref name="gameObject"/>; its fields are injected before its creation step.</summary>
    public BindingBuilder<TContract> FromNewComponentOn(GameObject gameObject)
    {
        Binding.Source = BindingSource.NewComponent;
        Binding.ComponentHost = gameObject;
        return this;
    }

    /// <summary>Hands out an existing instance.</summary>
    public BindingBuilder<TContract> FromInstance(TContract instance)
    {
        if (instance is null) throw new ArgumentNullException(nameof(instance), $"A null instance cannot be bound as {typeof(TContract).Name}.");
        Binding.Source = BindingSource.Instance;
        Binding.Instance = instance;
        Binding.Concrete = instance.GetType();
        if (Binding.Scope == BindingScope.Unset) Binding.Scope = BindingScope.Single;
        return this;
    }
}
