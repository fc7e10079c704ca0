using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Reflection;
using System.Runtime.ExceptionServices;
using Gloop.Engine.Diagnostics;
using Gloop.Engine.Scene;
using Microsoft.Extensions.DependencyInjection;

namespace Gloop.Engine.Composition;

/// <summary>
/// The dependency-injection container of one scene load. Installers make bindings; <see cref="Build"/>
/// registers them with a Microsoft service provider (an id becomes a service key), after which
/// the container resolves, injects <see cref="InjectAttribute"/> members, constructs objects with
/// their constructor arguments resolved, creates the eager instances in binding order, calls
/// <see cref="IInitializable.Initialize"/> and, at teardown, <see cref="IDisposable.Dispose"/>
/// of the bindings made under their interfaces.
/// </summary>
public sealed class DiContainer : IServiceProvider, IDisposable
{
    private readonly List<Binding> _bindings = new();
    private readonly Dictionary<Type, InstanceSlot> _singleSlots = new();
    private readonly Dictionary<(Type Contract, string? Id), List<Binding>> _byContract = new();
    private readonly List<string> _path = new();
    private readonly Log? _log;
    [SuppressMessage("Usage", "CA2213", Justification = "Disposing the provider would dispose what it handed out; the container disposes only its interface bindings.")]
    private ServiceProvider? _provider;
    private bool _initialized;
    private bool _disposed;

    public DiContainer(Scene.Scene? scene = null)
    {
        Scene = scene;
        _log = scene?.Host.Log;
    }

    /// <summary>The scene whose objects this container creates, or null for a container without one.</summary>
    public Scene.Scene? Scene { get; }

    public bool IsBuilt => _provider is not null;

    public IReadOnlyList<Binding> Bindings => _bindings;

    /// <summary>Binds <typeparamref name="T"/> as itself.</summary>
    public BindingBuilder<T> Bind<T>() => new(AddBinding(typeof(T)));

    /// <summary>Binds <typeparamref name="T"/> as itself and as every interface it implements.</summary>
    public BindingBuilder<T> BindInterfacesAndSelfTo<T>()
    {
        var binding = AddBinding(typeof(T));
        binding.ViaInterfaces = true;
        binding.Contracts.AddRange(typeof(T).GetInterfaces());
        return new BindingBuilder<T>(binding);
    }

    /// <summary>Binds <typeparamref name="T"/> as every interface it implements, not as itself.</summary>
    public BindingBuilder<T> BindInterfacesTo<T>()
    {
        var binding = AddBinding(typeof(T));
        binding.ViaInterfaces = true;
        binding.Contracts.Clear();
        binding.Contracts.AddRange(typeof(T).GetInterfaces());
        return new BindingBuilder<T>(binding);
    }

    /// <summary>Binds an existing object as its static type.</summary>
    public BindingBuilder<T> BindInstance<T>(T instance) => Bind<T>().FromInstance(instance);

    /// <summary>Checks every binding and registers it; after this no more bindings can be made.</summary>
    public void Build()
    {
        if (IsBuilt) throw new InvalidOperationException("The container has already been built.");
        var services = new ServiceCollection();
        foreach (var binding in _bindings)
        {
            Validate(binding);
            binding.Slot = SlotFor(binding);
            foreach (var contract in binding.Contracts)
            {
                var key = (contract, binding.Id);
                if (!_byContract.TryGetValue(key, out var list)) _byContract[key] = list = new List<Binding>();
                list.Add(binding);

                var bound = binding;
                if (binding.Id is null) services.AddSingleton(contract, _ => GetInstance(bound));
                else services.AddKeyedSingleton(contract, binding.Id, (_, _) => GetInstance(bound));
            }
        }

        // The provider is never disposed: disposal of what it hands out is this container's job,
        // and only for the bindings made under their interfaces.
        _provider = services.BuildServiceProvider();
    }

    /// <summary>Creates the instance of every eager binding, in binding order.</summary>
    public void CreateEagerInstances()
    {
        EnsureBuilt();
        foreach (var binding in _bindings)
        {
            if (binding.Eager) GetInstance(binding);
        }
    }

    /// <summary>
    /// Calls <see cref="IInitializable.Initialize"/> once on every instance bound under its
    /// interfaces, in binding order, creating lazy ones on the way.
    /// </summary>
    public void Initialize()
    {
        EnsureBuilt();
        if (_initialized) throw new InvalidOperationException("The container has already been initialised.");
        _initialized = true;
        var done = new HashSet<object>(ReferenceEqualityComparer.Instance);
        foreach (var binding in _bindings)
        {
            if (!binding.ViaInterfaces || !typeof(IInitializable).IsAssignableFrom(binding.Concrete)) continue;
            var instance = GetInstance(binding);
            if (done.Add(instance)) ((IInitializable)instance).Initialize();
        }
    }

    /// <summary>
    /// Disposes, in reverse binding order, every instance that was created for a binding made
    /// under its interfaces. A failing dispose is logged and the others still run.
    /// </summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        var done = new HashSet<object>(ReferenceEqualityComparer.Instance);
        List<Exception>? errors = null;
        for (var i = _bindings.Count - 1; i >= 0; i--)
        {
            var binding = _bindings[i];
            if (!binding.ViaInterfaces || binding.Slot?.Value is not IDisposable disposable || !done.Add(disposable)) continue;
            try
            {
                disposable.Dispose();
            }
            catch (Exception e)
            {
                if (_log is null) (errors ??= new List<Exception>()).Add(e);
                else _log.System(LogLevel.Error, $"Disposing {binding.Describe()} failed: {e}");
            }
        }

        if (errors is not null) throw new AggregateException("Disposing the container failed.", errors);
    }

    public T Resolve<T>(string? id = null) => (T)Resolve(typeof(T), id);

    /// <summary>The instance bound as <paramref name="type"/> with exactly this id (none for no id).</summary>
    public object Resolve(Type type, string? id = null) =>
        TryResolve(type, id) ?? throw new ResolutionException(MissingMessage(type, id));

    public bool TryResolve<T>(out T value, string? id = null)
    {
        var found = TryResolve(typeof(T), id);
        value = found is T t ? t : default!;
        return found is not null;
    }

    /// <summary>Like <see cref="Resolve(Type, string?)"/>, but null when nothing is bound; an ambiguous request still fails.</summary>
    public object? TryResolve(Type type, string? id = null)
    {
        if (type == typeof(DiContainer) && id is null) return this;
        EnsureBuilt();
        if (_disposed) throw new ResolutionException($"Cannot resolve {Describe(type, id)}: the container has been disposed (its scene was unloaded).");
        if (!_byContract.TryGetValue((type, id), out var bindings)) return null;
        if (bindings.Count > 1)
        {
            var names = string.Join(", ", bindings.Select(b => b.Describe()));
            throw new ResolutionException($"{Describe(type, id)} is bound {bindings.Count} times ({names}); a single request is ambiguous{PathText()}.");
        }

        return id is null ? _provider!.GetService(type) : ((IKeyedServiceProvider)_provider!).GetKeyedService(type, id);
    }

    public bool HasBinding(Type type, string? id = null) => _byContract.ContainsKey((type, id));

    object? IServiceProvider.GetService(Type serviceType) => TryResolve(serviceType);

    /// <summary>Fills the <see cref="InjectAttribute"/> fields and properties of <paramref name="target"/>, base classes included.</summary>
    public void Inject(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        foreach (var member in InjectableMembers.Of(target.GetType()).Members)
        {
            _path.Add(member.Name);
            try
            {
                var id = member.Attribute.Id;
                if (member.Attribute.Optional)
                {
                    var value = TryResolve(member.Type, id);
                    if (value is not null) member.Set(target, value);
                }
                else
                {
                    member.Set(target, Resolve(member.Type, id));
                }
            }
            finally
            {
                _path.RemoveAt(_path.Count - 1);
            }
        }
    }

    public T Instantiate<T>(params object[] arguments) => (T)Instantiate(typeof(T), arguments);

    /// <summary>
    /// Constructs <paramref name="type"/>: constructor parameters take the matching extra arguments,
    /// then the container (for its own type), then resolved bindings; then its fields are injected.
    /// </summary>
    public object Instantiate(Type type, params object[] arguments)
    {
        var instance = Construct(type, arguments);
        Inject(instance);
        return instance;
    }

    public T InstantiateComponent<T>(GameObject gameObject) where T : Component => (T)InstantiateComponent(typeof(T), gameObject);

    /// <summary>Adds a new component of <paramref name="type"/> to <paramref name="gameObject"/>, injected before its creation step.</summary>
    public Component InstantiateComponent(Type type, GameObject gameObject)
    {
        var component = NewComponent(type);
        Inject(component);
        return gameObject.AddComponent(component);
    }

    /// <summary>Builds a copy of <paramref name="prefab"/> whose components are all injected before their creation steps.</summary>
    public GameObject InstantiatePrefab(Prefab prefab, Transform? parent = null) =>
        RequireScene().Instantiate(prefab, parent, InjectAll);

    public GameObject InstantiatePrefab(Prefab prefab, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        RequireScene().Instantiate(prefab, position, rotation, parent, InjectAll);

    /// <summary>Injects each of <paramref name="components"/>; the scene context hands it the scene's components before their creation step.</summary>
    public void InjectAll(IReadOnlyList<Component> components)
    {
        foreach (var component in components) Inject(component);
    }

    private Binding AddBinding(Type contract)
    {
        if (IsBuilt) throw new InvalidOperationException($"Cannot bind {contract.Name}: the container has already been built.");
        var binding = new Binding(this, contract, _bindings.Count);
        _bindings.Add(binding);
        return binding;
    }

    private void Validate(Binding binding)
    {
        var what = binding.Describe();
        if (binding.Scope == BindingScope.Unset)
        {
            throw new ResolutionException($"The binding of {what} has no scope: call AsSingle() or AsCached().");
        }

        foreach (var contract in binding.Contracts)
        {
            if (!contract.IsAssignableFrom(binding.Concrete))
            {
                throw new ResolutionException($"{binding.Concrete.Name} cannot be bound as {contract.Name}: it is not one.");
            }
        }

        switch (binding.Source)
        {
            case BindingSource.NewComponent when !typeof(Component).IsAssignableFrom(binding.Concrete) || binding.Concrete.IsAbstract:
                throw new ResolutionException($"{what} is bound as a new component but is not a concrete component type.");
            case BindingSource.NewComponent when binding.ComponentHost is null:
                throw new ResolutionException($"{what} is bound as a new component on no object.");
            case BindingSource.Construct when typeof(Component).IsAssignableFrom(binding.Concrete):
                throw new ResolutionException($"{what} is a component: bind it with FromNewComponentOn or FromInstance.");
            case BindingSource.Construct when binding.Concrete.IsAbstract || binding.Concrete.IsInterface:
                throw new ResolutionException($"{what} cannot be constructed: it is abstract. Bind it To<> a concrete type or FromInstance.");
        }
    }

    private InstanceSlot SlotFor(Binding binding)
    {
        if (binding.Scope != BindingScope.Single) return new InstanceSlot { Owner = binding };
        if (!_singleSlots.TryGetValue(binding.Concrete, out var slot))
        {
            slot = new InstanceSlot { Owner = binding };
            _singleSlots[binding.Concrete] = slot;
            return slot;
        }

        var first = slot.Owner!;
        var same = first.Source == binding.Source
                   && ReferenceEquals(first.ComponentHost, binding.ComponentHost)
                   && ReferenceEquals(first.Instance, binding.Instance)
                   && first.Arguments.SequenceEqual(binding.Arguments);
        if (!same)
        {
            throw new ResolutionException(
                $"{binding.Concrete.Name} is bound AsSingle more than once with different sources or arguments; one shared instance cannot satisfy both.");
        }

        return slot;
    }

    private object GetInstance(Binding binding)
    {
        var slot = binding.Slot!;
        if (slot.Value is not null) return slot.Value;
        if (slot.Creating)
        {
            throw new ResolutionException($"Circular dependency: {binding.Describe()} is needed while it is being created{PathText()}.");
        }

        slot.Creating = true;
        _path.Add($"creating {binding.Describe()}");
        try
        {
            switch (binding.Source)
            {
                case BindingSource.Instance:
                    slot.Value = binding.Instance!;
                    Inject(slot.Value);
                    break;
                case BindingSource.Construct:
                    // Kept before the fields are filled, so that field injection may refer back to it.
                    slot.Value = Construct(binding.Concrete, binding.Arguments);
                    Inject(slot.Value);
                    break;
                case BindingSource.NewComponent:
                    var component = NewComponent(binding.Concrete);
                    slot.Value = component;
                    Inject(component);
                    // Outside a scene build this runs the component's creation step at once.
                    binding.ComponentHost!.AddComponent(component);
                    break;
            }

            return slot.Value!;
        }
        catch
        {
            slot.Value = null;
            throw;
        }
        finally
        {
            slot.Creating = false;
            _path.RemoveAt(_path.Count - 1);
        }
    }

    private object Construct(Type type, object[] arguments)
    {
        if (typeof(Component).IsAssignableFrom(type))
        {
            throw new ResolutionException($"{type.Name} is a component: add it with InstantiateComponent or bind it FromNewComponentOn.");
        }

        if (type.IsAbstract || type.IsInterface) throw new ResolutionException($"{type.Name} is abstract and cannot be constructed{PathText()}.");

        var constructor = ChooseConstructor(type);
        var parameters = constructor.GetParameters();
        var values = new object?[parameters.Length];
        var used = new bool[arguments.Length];
        for (var i = 0; i < parameters.Length; i++)
        {
            values[i] = ParameterValue(type, parameters[i], arguments, used);
        }

        for (var i = 0; i < arguments.Length; i++)
        {
            if (!used[i])
            {
                var given = arguments[i]?.GetType().Name ?? "null";
                throw new ResolutionException($"The extra argument {i} ({given}) given for {type.Name} matches no parameter of its constructor.");
            }
        }

        try
        {
            return constructor.Invoke(values);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            throw;
        }
    }

    private object? ParameterValue(Type owner, ParameterInfo parameter, object[] arguments, bool[] used)
    {
        var inject = parameter.GetCustomAttribute<InjectAttribute>();
        if (inject?.Id is null)
        {
            for (var a = 0; a < arguments.Length; a++)
            {
                if (!used[a] && parameter.ParameterType.IsInstanceOfType(arguments[a]))
                {
                    used[a] = true;
                    return arguments[a];
                }
            }
        }

        _path.Add($"{owner.Name}({parameter.Name})");
        try
        {
            var value = TryResolve(parameter.ParameterType, inject?.Id);
            if (value is not null) return value;
            if (parameter.HasDefaultValue) return parameter.DefaultValue;
            if (inject?.Optional == true) return null;
            throw new ResolutionException(MissingMessage(parameter.ParameterType, inject?.Id));
        }
        finally
        {
            _path.RemoveAt(_path.Count - 1);
        }
    }

    private static ConstructorInfo ChooseConstructor(Type type)
    {
        var constructors = type.GetConstructors();
        if (constructors.Length == 0) throw new ResolutionException($"{type.Name} has no public constructor.");
        var marked = constructors.Where(c => c.IsDefined(typeof(InjectAttribute))).ToArray();
        if (marked.Length == 1) return marked[0];
        // The richest constructor, as a type normally has one that takes everything it needs.
        return constructors.OrderByDescending(c => c.GetParameters().Length).First();
    }

    private static Component NewComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
        {
            throw new ResolutionException($"{type.Name} cannot be added as a component.");
        }

        return (Component)(Activator.CreateInstance(type)
                           ?? throw new ResolutionException($"{type.Name} could not be created."));
    }

    private Scene.Scene RequireScene() =>
        Scene ?? throw new InvalidOperationException("This container has no scene to instantiate prefabs in.");

    private void EnsureBuilt()
    {
        if (!IsBuilt) throw new InvalidOperationException("The container must be built before anything is resolved from it.");
    }

    private string MissingMessage(Type type, string? id)
    {
        var message = $"No binding for {Describe(type, id)}";
        var otherIds = _byContract.Keys.Where(k => k.Contract == type && k.Id != id).Select(k => k.Id).ToList();
        if (otherIds.Count > 0)
        {
            var ids = string.Join(", ", otherIds.Select(i => i is null ? "no id" : $"id \"{i}\""));
            message += $" ({type.Name} is bound only with {ids})";
        }

        return message + PathText() + ".";
    }

    private static string Describe(Type type, string? id) => id is null ? type.Name : $"{type.Name} with id \"{id}\"";

    private string PathText()
    {
        if (_path.Count == 0) return "";
        var steps = new List<string>(_path);
        steps.Reverse();
        return "; needed by " + string.Join(" <- ", steps);
    }
}
