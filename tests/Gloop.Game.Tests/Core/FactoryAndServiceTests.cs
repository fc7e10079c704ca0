/*
 * Checks the factories that build objects from a list of types and keep those a predicate accepts,
 * along with the Service and ReactiveManager base classes. The container-backed factory is given
 * candidates whose constructors note their names in a shared Counter, so a test can tell which
 * types were built and in what order, apart from which were accepted. The plain factory needs no
 * container. The service and manager tests use small subclasses that expose what the base class
 * stored, injected or disposed.
 */
using Gloop.Engine.Composition;
using Gloop.Game.Core.Factories;
using Gloop.Game.Core.Managers;
using Gloop.Game.Core.Services;
using R3;

namespace Gloop.Game.Tests.Core;

public class FactoryAndServiceTests
{
    private sealed class Counter
    {
        public List<string> Made { get; } = new();
    }

    private abstract class Candidate
    {
        /// <summary>
        /// Injected separately from the constructor argument of the subclasses, so a test can check
        /// that both routes work on one object.
        /// </summary>
        [Inject] protected Counter _counter = null!;

        public Counter Counter => _counter;

        public abstract bool Accepts(string model);
    }

    private sealed class Ints : Candidate
    {
        /// <summary>
        /// Noted during construction, before the predicate can run, so rejected candidates appear
        /// in Made too.
        /// </summary>
        public Ints(Counter counter) => counter.Made.Add(nameof(Ints));

        public override bool Accepts(string model) => int.TryParse(model, out _);
    }

    private sealed class Words : Candidate
    {
        public Words(Counter counter) => counter.Made.Add(nameof(Words));

        public override bool Accepts(string model) => model.All(char.IsLetter);
    }

    private sealed class Anything : Candidate
    {
        public Anything(Counter counter) => counter.Made.Add(nameof(Anything));

        public override bool Accepts(string model) => true;
    }

    /// <summary>
    /// Listed among the types though it is no Candidate: it must be built and then left out without
    /// reaching the predicate.
    /// </summary>
    private sealed class NotACandidate
    {
        public NotACandidate(Counter counter) => counter.Made.Add(nameof(NotACandidate));
    }

    private sealed class CandidatesFactory : ContainerFactory
    {
        public CandidatesFactory(DiContainer container, params Type[] types) : base(container)
        {
            _types.AddRange(types);
        }
    }

    private sealed class PlainFactory : Factory
    {
        public PlainFactory(params Type[] types) => _types.AddRange(types);
    }

    private sealed class Plain
    {
    }

    private sealed class TextService : Service<string>
    {
        public string? Seen { get; private set; }

        public override void Execute(string model) => Seen = model;
    }

    private sealed class ReadsInConstructor : ReactiveManager
    {
        /// <summary>
        /// Field initialisers run before the base constructor, so this null does not overwrite a
        /// value injected while that constructor runs.
        /// </summary>
        [Inject] private Counter _counter = null!;

        public ReadsInConstructor(DiContainer container) : base(container)
        {
            // Captures the field as it stands in the constructor; injection that came only after
            // construction would leave null here.
            SeenInConstructor = _counter;
        }

        public Counter? SeenInConstructor { get; }

        public Subject<int> Source { get; } = new();

        public int Received { get; private set; }

        public override void Initialize() => _disposables.Add(Source.Subscribe(v => Received += v));
    }

    /// <summary>
    /// The counter is bound before Build and returned too, so tests compare against the very
    /// instance the container hands out.
    /// </summary>
    private static (DiContainer Container, Counter Counter) NewContainer()
    {
        var counter = new Counter();
        var container = new DiContainer();
        container.BindInstance(counter);
        container.Build();
        return (container, counter);
    }

    [Fact]
    public void Create_makes_every_type_through_the_container_and_keeps_the_accepted_in_order()
    {
        var (container, counter) = NewContainer();
        var factory = new CandidatesFactory(container, typeof(Anything), typeof(Ints), typeof(NotACandidate), typeof(Words));

        // "42" parses as an int and is refused by Words for its digits, so Anything and Ints
        // remain, in list order.
        var accepted = factory.Create<Candidate>(c => c.Accepts("42"));

        Assert.Equal(new[] { typeof(Anything), typeof(Ints) }, accepted.Select(c => c.GetType()));
        Assert.All(accepted, c => Assert.Same(counter, c.Counter));
        Assert.Equal(new[] { "Anything", "Ints", "NotACandidate", "Words" }, counter.Made);
    }

    [Fact]
    public void CreateSingle_stops_at_the_first_accepting_type_and_returns_none_after_trying_all()
    {
        var (container, counter) = NewContainer();
        var factory = new CandidatesFactory(container, typeof(Ints), typeof(Words), typeof(Anything));

        // Ints refuses "abc" and Words takes it, so Anything must not even be built.
        Assert.IsType<Words>(factory.CreateSingle<Candidate>(c => c.Accepts("abc")));
        Assert.Equal(new[] { "Ints", "Words" }, counter.Made);

        // Cleared so that the next list shows the second call alone; it names all three types
        // again because nothing is reused from the first.
        counter.Made.Clear();
        Assert.Null(factory.CreateSingle<Candidate>(_ => false));
        Assert.Equal(new[] { "Ints", "Words", "Anything" }, counter.Made);
    }

    [Fact]
    public void An_empty_factory_never_calls_the_predicate()
    {
        var factory = new PlainFactory();

        // The predicate throws, so a single call to it would fail the test.
        Assert.Empty(factory.Create<Plain>(_ => throw new InvalidOperationException()));
        Assert.Null(factory.CreateSingle<Plain>(_ => throw new InvalidOperationException()));
        Assert.Empty(factory.Get<Plain>(_ => throw new InvalidOperationException()));
    }

    [Fact]
    public void The_plain_factory_uses_parameterless_constructors()
    {
        // One type listed twice must give two separate objects.
        var made = new PlainFactory(typeof(Plain), typeof(Plain)).Create<Plain>(_ => true);

        Assert.Equal(2, made.Count);
        Assert.NotSame(made[0], made[1]);
    }

    [Fact]
    public void Service_filter_remembers_only_models_of_its_type()
    {
        var service = new TextService();

        Assert.True(service.Filter("first"));
        // The refused 7 comes between the accepted model and Execute, so it must not clear or
        // replace "first".
        Assert.False(service.Filter(7));
        service.Execute();

        Assert.Equal("first", service.Seen);
    }

    [Fact]
    public void A_manager_sees_its_injected_fields_in_its_constructor_and_ends_subscriptions_on_dispose()
    {
        var (container, counter) = NewContainer();
        var manager = container.Instantiate<ReadsInConstructor>();

        Assert.Same(counter, manager.SeenInConstructor);

        manager.Initialize();
        manager.Source.OnNext(1);
        manager.Dispose();
        // Had the subscription outlived Dispose, Received would be 11.
        manager.Source.OnNext(10);
        Assert.Equal(1, manager.Received);
    }
}
