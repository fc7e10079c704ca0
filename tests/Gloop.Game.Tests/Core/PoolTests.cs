/*
 * Checks the life of pooled copies: prepared, spawned, despawned, frozen and destroyed.
 * RecordingPool overrides the hooks of Pool to write each event to Calls, and tests compare that
 * list and the child count of the parent object with what they expect. Copies take their creation
 * number as name, which makes the order of reuse visible. NewPool builds a fresh host and scene,
 * so numbering starts at 0 in each test.
 */
using Gloop.Engine.Scene;
using Gloop.Game.Core.Pooling;

namespace Gloop.Game.Tests.Core;

public class PoolTests
{
    private sealed class Marker : Behaviour
    {
    }

    /// <summary>A pool that records its hooks.</summary>
    private sealed class RecordingPool : Pool
    {
        public RecordingPool(PoolContainer container, Transform instanceContainer) : base(container, instanceContainer) { }

        private int _made;

        /// <summary>
        /// Must be set by an initialiser, which runs before the base constructor: that constructor
        /// already creates copies and so calls OnCreated. Assigned in the constructor body, the
        /// list would still be null at that point.
        /// </summary>
        public List<string> Calls { get; } = new();

        public void DestroyCopies(Prefab template) => DestroyAll(template);

        // Copies are named by creation order, so that the expectations can name them.
        protected override void OnCreated(GameObject instance)
        {
            instance.Name = (_made++).ToString(System.Globalization.CultureInfo.InvariantCulture);
            Calls.Add($"created {instance.Name}");
        }

        protected override void OnSpawned(GameObject instance) => Calls.Add($"spawned {instance.Name}");

        protected override void OnDespawned(GameObject instance) => Calls.Add($"despawned {instance.Name}");

        protected override void OnFreezed(GameObject instance) => Calls.Add($"froze {instance.Name}");

        protected override void OnUnfreezed(GameObject instance) => Calls.Add($"unfroze {instance.Name}");
    }

    /// <summary>
    /// The two templates differ in having a Marker, which decides whether Spawn&lt;Marker&gt; has a
    /// component to return.
    /// </summary>
    private static readonly Prefab Marked = new("marked", root => root.AddComponent<Marker>());
    private static readonly Prefab Bare = new("bare", _ => { });

    /// <summary>
    /// Scene 0 is registered with an empty setup, so the children of the parent object come from
    /// the pool alone. Each tuple gives a template and the number of copies to prepare.
    /// </summary>
    private static (RecordingPool Pool, GameObject Parent) NewPool(params (Prefab, int)[] tuples)
    {
        var host = new Engine.GameHost(new Engine.Storage.MemoryKeyValueStore(), new Engine.Content.ContentLibrary(Engine.Content.ContentLibrary.DefaultRoot));
        host.Scenes.Register(0, _ => { });
        var scene = host.Scenes.LoadScene(0);
        var parent = scene.CreateObject("pool");
        var container = new PoolContainer { Tuples = tuples.Select(t => new PoolContainer.ContainerTuple(t.Item1, t.Item2)).ToList() };
        return (new RecordingPool(container, parent.Transform), parent);
    }

    [Fact]
    public void Preparing_creates_the_copies_under_the_instance_container_before_the_constructor_returns()
    {
        var (pool, parent) = NewPool((Marked, 3));

        Assert.Equal(3, parent.Transform.ChildCount);
        Assert.Equal(new[] { "created 0", "created 1", "created 2" }, pool.Calls);
    }

    /// <summary>
    /// Counts for the same template are not added up: 3 and 5 give 5 copies and not 8, in either
    /// order.
    /// </summary>
    [Theory]
    [InlineData(3, 5, 5)]
    [InlineData(5, 3, 5)]
    public void A_template_listed_twice_ends_with_the_larger_count(int first, int second, int expected)
    {
        var (_, parent) = NewPool((Marked, first), (Marked, second));

        Assert.Equal(expected, parent.Transform.ChildCount);
    }

    [Fact]
    public void Spawning_hands_out_the_oldest_free_copies_then_makes_more()
    {
        var (pool, parent) = NewPool((Marked, 3));
        // Drops the entries made while preparing, so the later comparison starts with the first
        // spawn.
        pool.Calls.Clear();

        var spawned = Enumerable.Range(0, 4).Select(_ => pool.Spawn<Marker>(Marked)!.GameObject).ToList();

        Assert.Equal(new[] { "0", "1", "2", "3" }, spawned.Select(g => g.Name));
        // The fourth spawn finds no free copy, so a creation comes before its spawn entry.
        Assert.Equal(new[] { "spawned 0", "spawned 1", "spawned 2", "created 3", "spawned 3" }, pool.Calls);
        Assert.Equal(4, parent.Transform.ChildCount);

        // Copy 1 is returned before copy 3 and must come out first again: free copies are reused
        // in the order of their return.
        pool.Despawn(spawned[1]);
        pool.Despawn(spawned[3]);
        Assert.Same(spawned[1], pool.Spawn<Marker>(Marked)!.GameObject);
        Assert.Same(spawned[3], pool.Spawn<Marker>(Marked)!.GameObject);
    }

    [Fact]
    public void An_unprepared_template_gets_one_copy_and_a_copy_without_the_component_is_still_handed_out()
    {
        var (pool, parent) = NewPool();

        // Null here means that the copy has no Marker, not that spawning failed; the child count
        // shows that the copy exists.
        Assert.Null(pool.Spawn<Marker>(Bare));
        Assert.Equal(1, parent.Transform.ChildCount);

        // The copy was handed out although nothing was returned, so the next spawn makes another.
        Assert.Null(pool.Spawn<Marker>(Bare));
        Assert.Equal(2, parent.Transform.ChildCount);
    }

    [Fact]
    public void Freezing_is_kept_apart_from_handing_out_and_unknown_instances_are_ignored()
    {
        var (pool, parent) = NewPool((Marked, 1));
        var copy = parent.Transform.GetChild(0).GameObject;
        var stranger = parent.Scene.CreateObject("stranger");
        pool.Calls.Clear();

        pool.Freeze(copy);
        // Freezing a frozen copy must do nothing, so "froze 0" is expected once in the calls.
        pool.Freeze(copy);
        // A frozen free copy can still be handed out.
        Assert.Same(copy, pool.Spawn<Marker>(Marked)!.GameObject);
        Assert.NotNull(pool.Unfreeze<Marker>(copy));
        // The first Unfreeze ended the frozen state, so the second returns null and calls no hook.
        Assert.Null(pool.Unfreeze<Marker>(copy));
        pool.Despawn(stranger);
        Assert.Null(pool.Unfreeze<Marker>(stranger));

        Assert.Equal(new[] { "froze 0", "spawned 0", "unfroze 0" }, pool.Calls);
    }

    [Fact]
    public void DestroyAll_destroys_every_copy_of_a_template_and_forgets_it()
    {
        var (pool, parent) = NewPool((Marked, 2));
        var handedOut = pool.Spawn<Marker>(Marked)!.GameObject;

        // One copy is handed out and one is free at this point, and both must go.
        pool.DestroyCopies(Marked);
        // Destruction is checked after a frame has passed, so the test does not demand that the
        // copies vanish at once.
        parent.Scene.Host.Tick(1 / 60f);

        Assert.True(handedOut.IsDestroyed);
        Assert.Equal(0, parent.Transform.ChildCount);
        // Forgotten: the next spawn prepares the template afresh.
        pool.Spawn<Marker>(Marked);
        // One and not two: the count of 2 given at construction is not applied again.
        Assert.Equal(1, parent.Transform.ChildCount);
    }
}
