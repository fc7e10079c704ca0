/*
 * Pins down how DiContainer binds, resolves, injects and manages the lifetime of objects. Each
 * test declares bindings, calls Build, and only then resolves or instantiates, because Build is
 * where the bindings are checked for a scope. The small private types each stand for one case:
 * fields on a base class, mixed constructor parameters, a missing dependency, a cycle. Lifetime
 * tests bind a Recorder whose event list shows the exact order of construction, initialisation and
 * disposal.
 */
using Gloop.Engine.Composition;

namespace Gloop.Engine.Tests.Composition;

public class DiContainerTests
{
    private interface IGreeter
    {
        string Name { get; }
    }

    private sealed class Greeter : IGreeter
    {
        public string Name => "greeter";
    }

    private sealed class Config
    {
        public int Value { get; init; }
    }

    /// <summary>
    /// The injected field is private to the base class. Reflection over a derived type does not
    /// return such fields, so the container has to look at each base class in turn to fill it.
    /// </summary>
    private class BaseConsumer
    {
        [Inject] private IGreeter? _baseGreeter = null;

        public IGreeter? BaseGreeter => _baseGreeter;
    }

    /// <summary>
    /// Covers three kinds of injected field: plain, by id, and optional. The initialisers only
    /// quiet the nullable warnings; the container sets the fields after construction.
    /// </summary>
    private sealed class Consumer : BaseConsumer
    {
        [Inject] private Greeter _greeter = null!;
        [Inject(Id = "Movement")] private Greeter _movement = null!;
        [Inject(Optional = true)] private Config? _missing = null;

        public Greeter Greeter => _greeter;
        public Greeter Movement => _movement;
        public Config? Missing => _missing;
    }

    /// <summary>
    /// The two Config parameters have the same type, so only their order tells them apart. They are
    /// placed around the container and the greeter to show that resolved parameters in between do
    /// not disturb the matching.
    /// </summary>
    private sealed class WithArguments
    {
        public WithArguments(Config first, DiContainer container, Greeter greeter, Config second)
        {
            First = first;
            Container = container;
            Greeter = greeter;
            Second = second;
        }

        public Config First { get; }
        public DiContainer Container { get; }
        public Greeter Greeter { get; }
        public Config Second { get; }
    }

    /// <summary>
    /// The parameter name is part of the error text that a test expects, so renaming it breaks that
    /// test.
    /// </summary>
    private sealed class NeedsMissing
    {
        public NeedsMissing(Config config) { _ = config; }
    }

    private sealed class Recorder
    {
        public List<string> Events { get; } = new();
    }

    /// <summary>
    /// Takes part in both initialisation and disposal, but only when bound by its interfaces. The
    /// name comes from WithArguments and marks which binding made the instance.
    /// </summary>
    private sealed class Managed : IInitializable, IDisposable
    {
        private readonly Recorder _recorder;
        private readonly string _name;

        public Managed(Recorder recorder, string name)
        {
            _recorder = recorder;
            _name = name;
            recorder.Events.Add($"new {name}");
        }

        public void Initialize() => _recorder.Events.Add($"init {_name}");

        public void Dispose() => _recorder.Events.Add($"dispose {_name}");
    }

    private sealed class OtherManaged : IInitializable, IDisposable
    {
        private readonly Recorder _recorder;

        public OtherManaged(Recorder recorder)
        {
            _recorder = recorder;
            recorder.Events.Add("new other");
        }

        public void Initialize() => _recorder.Events.Add("init other");

        public void Dispose() => _recorder.Events.Add("dispose other");
    }

    /// <summary>
    /// CycleA and CycleB need each other in their constructors, so neither can be made first.
    /// </summary>
    private sealed class CycleA
    {
        public CycleA(CycleB b) { _ = b; }
    }

    private sealed class CycleB
    {
        public CycleB(CycleA a) { _ = a; }
    }

    [Fact]
    public void Fields_are_injected_through_base_classes_with_ids_and_optional_members()
    {
        var container = new DiContainer();
        container.BindInterfacesAndSelfTo<Greeter>().AsSingle();
        container.Bind<Greeter>().WithId("Movement").AsCached();
        container.Build();

        var consumer = container.Instantiate<Consumer>();

        Assert.Same(container.Resolve<Greeter>(), consumer.Greeter);
        // Greeter and IGreeter come from one BindInterfacesAndSelfTo call, so the base class field
        // and the derived class field hold the same object.
        Assert.Same(consumer.Greeter, consumer.BaseGreeter);
        Assert.Same(container.Resolve<Greeter>("Movement"), consumer.Movement);
        Assert.NotSame(consumer.Greeter, consumer.Movement);
        // Config has no binding here. Optional leaves the field null where a required one would
        // throw.
        Assert.Null(consumer.Missing);
    }

    [Fact]
    public void A_binding_with_an_id_answers_only_to_that_id()
    {
        var container = new DiContainer();
        container.Bind<Greeter>().WithId("Movement").AsCached();
        container.Build();

        Assert.NotNull(container.Resolve<Greeter>("Movement"));
        var error = Assert.Throws<ResolutionException>(() => container.Resolve<Greeter>());
        Assert.Contains("No binding for Greeter", error.Message);
        // The message also lists the id that does exist, which points to a forgotten id rather
        // than a forgotten binding.
        Assert.Contains("only with id \"Movement\"", error.Message);
        Assert.Throws<ResolutionException>(() => container.Resolve<Greeter>("Other"));
    }

    [Fact]
    public void Single_bindings_of_one_type_share_an_instance_and_cached_ones_do_not()
    {
        var container = new DiContainer();
        container.Bind<Greeter>().AsSingle();
        container.Bind<IGreeter>().To<Greeter>().AsSingle();
        container.Bind<Config>().AsCached();
        container.Bind<Config>().WithId("a").AsCached();
        container.Build();

        // Two separate bindings lead to the concrete type Greeter, and AsSingle shares one
        // instance between them.
        Assert.Same(container.Resolve<Greeter>(), container.Resolve<IGreeter>());
        Assert.Same(container.Resolve<Config>(), container.Resolve<Config>());
        // AsCached keeps one instance per binding: asking the same binding twice gives the same
        // object, while the binding with id "a" has its own.
        Assert.NotSame(container.Resolve<Config>(), container.Resolve<Config>("a"));
    }

    [Fact]
    public void Constructor_arguments_are_matched_by_type_in_order_and_the_rest_resolved()
    {
        var first = new Config { Value = 1 };
        var second = new Config { Value = 2 };
        var container = new DiContainer();
        container.Bind<Greeter>().AsSingle();
        container.Bind<WithArguments>().AsSingle().WithArguments(first, second);
        container.Build();

        var made = container.Resolve<WithArguments>();

        // Given arguments are used up in order, so the first Config parameter gets Value 1 and the
        // second gets Value 2.
        Assert.Same(first, made.First);
        Assert.Same(second, made.Second);
        // The container supplies itself without being bound.
        Assert.Same(container, made.Container);
        Assert.Same(container.Resolve<Greeter>(), made.Greeter);
    }

    [Fact]
    public void Resolution_errors_name_the_missing_type_and_who_needed_it()
    {
        var container = new DiContainer();
        container.Bind<NeedsMissing>().AsSingle();
        container.Build();

        var error = Assert.Throws<ResolutionException>(() => container.Resolve<NeedsMissing>());

        Assert.Contains("No binding for Config", error.Message);
        // The one who needed it is written as the type with the parameter name in brackets.
        Assert.Contains("NeedsMissing(config)", error.Message);
    }

    [Fact]
    public void Bad_bindings_fail_with_a_reason()
    {
        var noScope = new DiContainer();
        noScope.Bind<Greeter>();
        // A missing scope is the only one of these four mistakes that Build reports. The other
        // three containers build and fail when the type is resolved.
        Assert.Contains("no scope", Assert.Throws<ResolutionException>(noScope.Build).Message);

        var unusedArgument = new DiContainer();
        unusedArgument.Bind<Greeter>().AsSingle().WithArguments(new Config());
        unusedArgument.Build();
        // Greeter's constructor has no parameters, so the Config is left over. That is an error
        // rather than being ignored.
        Assert.Contains("matches no parameter", Assert.Throws<ResolutionException>(() => unusedArgument.Resolve<Greeter>()).Message);

        var cycle = new DiContainer();
        cycle.Bind<CycleA>().AsSingle();
        cycle.Bind<CycleB>().AsSingle();
        cycle.Build();
        Assert.Contains("Circular dependency", Assert.Throws<ResolutionException>(() => cycle.Resolve<CycleA>()).Message);

        var twice = new DiContainer();
        twice.Bind<Greeter>().AsCached();
        twice.Bind<Greeter>().AsCached();
        twice.Build();
        // Two bindings of one type without ids are allowed to exist; it is asking for a single one
        // that fails.
        Assert.Contains("ambiguous", Assert.Throws<ResolutionException>(() => twice.Resolve<Greeter>()).Message);
    }

    [Fact]
    public void Eager_instances_are_created_in_binding_order_then_initialised_and_disposed_in_reverse()
    {
        var recorder = new Recorder();
        var container = new DiContainer();
        container.BindInstance(recorder);
        container.BindInterfacesAndSelfTo<OtherManaged>().AsSingle().NonLazy();
        container.BindInterfacesAndSelfTo<Managed>().AsSingle().WithArguments("b").NonLazy();
        // Bound as itself only: not an initialise or dispose participant.
        container.Bind<Managed>().WithId("plain").AsCached().WithArguments("plain").NonLazy();
        container.Build();

        container.CreateEagerInstances();
        // Eager instances follow the order of the Bind calls, here other, b, plain.
        Assert.Equal(new[] { "new other", "new b", "new plain" }, recorder.Events);

        container.Initialize();
        container.Dispose();
        container.Dispose();
        // Initialisation runs in binding order and disposal in reverse. "plain" is made but gets
        // neither step, since it is not bound by its interfaces. The second Dispose adds nothing,
        // so disposing twice is harmless to the instances.
        Assert.Equal(new[] { "new other", "new b", "new plain", "init other", "init b", "dispose b", "dispose other" }, recorder.Events);
    }

    [Fact]
    public void Lazy_bindings_are_made_on_first_request_and_not_created_for_disposal()
    {
        var recorder = new Recorder();
        var container = new DiContainer();
        container.BindInstance(recorder);
        container.Bind<Managed>().AsSingle().WithArguments("lazy");
        // Bound as IDisposable and IInitializable but never requested, so disposing the container
        // must not create it just to dispose of it.
        container.BindInterfacesTo<OtherManaged>().AsSingle();
        container.Build();
        container.CreateEagerInstances();
        Assert.Empty(recorder.Events);

        container.Resolve<Managed>();
        container.Dispose();

        // Managed was made on request but is bound only as itself, so it gets no dispose event.
        // OtherManaged leaves no trace at all.
        Assert.Equal(new[] { "new lazy" }, recorder.Events);
    }
}
