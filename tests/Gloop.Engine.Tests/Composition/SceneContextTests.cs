/*
 * Checks the order in which a scene starts, reloads and hands out injected objects. NewGame
 * registers a scene whose builder creates two installers and a probe, and every participant writes
 * to one shared Journal. Loading the scene runs the builder, then the installers, eager instances,
 * component creation and initialisation. The tests compare the journal with the expected order, so
 * any new entry or moved step shows up there.
 */
using Gloop.Engine.Composition;
using Gloop.Engine.Scene;

namespace Gloop.Engine.Tests.Composition;

public class SceneContextTests
{
    private sealed class Journal
    {
        public List<string> Events { get; } = new();
        public void Add(string e) => Events.Add(e);
    }

    /// <summary>A scene component that reads its injected field in its creation step.</summary>
    private sealed class ProbeBehaviour : Behaviour
    {
        /// <summary>
        /// Filled before Awake runs; otherwise Awake would fail on the null field.
        /// </summary>
        [Inject] private Journal _journal = null!;

        protected internal override void Awake() => _journal.Add("probe awake");

        protected internal override void Start() => _journal.Add("probe start");
    }

    /// <summary>Added by the container; created at once when added.</summary>
    private sealed class EagerBehaviour : Behaviour
    {
        [Inject] private Journal _journal = null!;

        protected internal override void Awake() => _journal.Add("eager component awake");
    }

    private sealed class ServiceModel
    {
        public ServiceModel(Journal journal) => journal.Add("model made");
    }

    private sealed class ManagerModel : IInitializable, IDisposable
    {
        private readonly Journal _journal;

        /// <summary>
        /// Asking for ServiceModel forces it to be made first, so "model made" comes before
        /// "manager made".
        /// </summary>
        public ManagerModel(Journal journal, ServiceModel model)
        {
            _ = model;
            _journal = journal;
            journal.Add("manager made");
        }

        public void Initialize() => _journal.Add("manager init");

        public void Dispose() => _journal.Add("manager dispose");
    }

    private sealed class JournalInstaller : Installer
    {
        /// <summary>
        /// Set by the scene builder right after the component is added. This works because
        /// InstallBindings runs only once the builder has finished.
        /// </summary>
        public Journal Journal = null!;

        public override void InstallBindings(DiContainer container)
        {
            Journal.Add("install journal");
            container.BindInstance(Journal);
        }
    }

    private sealed class ManagersInstaller : Installer
    {
        public GameObject Host = null!;
        public Journal Journal = null!;

        public override void InstallBindings(DiContainer container)
        {
            Journal.Add("install managers");
            // Creates the component on the Host object, and adding it runs Awake at once. Its
            // journal must therefore be injected as part of being added.
            container.Bind<EagerBehaviour>().FromNewComponentOn(Host).AsSingle().NonLazy();
            container.BindInterfacesAndSelfTo<ManagerModel>().AsSingle().NonLazy();
            // Bound last and without NonLazy, so it is made only when ManagerModel's constructor
            // needs it.
            container.Bind<ServiceModel>().AsSingle();
        }
    }

    /// <summary>
    /// Builds a host with scene 0 registered but not loaded; the journal stays empty until a test
    /// calls LoadScene. The flag only swaps the order in which the two installers are added.
    /// </summary>
    private static (GameHost Host, Journal Journal) NewGame(bool managersFirst)
    {
        var host = TestHost.Create();
        var journal = new Journal();
        host.Scenes.Register(0, scene =>
        {
            var context = new SceneContext(scene);
            context.Run(() =>
            {
                var installers = scene.CreateObject("installers");
                var managersHost = scene.CreateObject("managers");
                if (managersFirst) AddManagers();
                installers.AddComponent<JournalInstaller>().Journal = journal;
                if (!managersFirst) AddManagers();
                scene.CreateObject("probe").AddComponent<ProbeBehaviour>();
                // Written at the end of the builder, before any installer has run, so it is the
                // first entry of each load.
                journal.Add("scene built");

                void AddManagers()
                {
                    var managers = installers.AddComponent<ManagersInstaller>();
                    managers.Host = managersHost;
                    managers.Journal = journal;
                }
            });
            // Run has returned by now, so everything it does, including initialisation, comes
            // before this entry.
            journal.Add("load done");
        });
        return (host, journal);
    }

    [Fact]
    public void Start_up_injects_before_creation_makes_eager_instances_then_initialises_before_the_first_frame()
    {
        var (host, journal) = NewGame(managersFirst: false);

        host.Scenes.LoadScene(0);
        // Start waits for the first frame, so without this tick "probe start" would be missing.
        host.Tick(1 / 60f);

        Assert.Equal(new[]
        {
            "scene built",
            "install journal", "install managers",
            // Eager instances in binding order; the added component is created as it is added.
            "eager component awake", "model made", "manager made",
            // Then the creation pass of the scene's own components, which already hold their fields.
            "probe awake",
            "manager init",
            "load done",
            "probe start",
        }, journal.Events);
    }

    [Fact]
    public void The_order_of_the_installers_on_the_scene_does_not_matter()
    {
        var (host, journal) = NewGame(managersFirst: true);

        host.Scenes.LoadScene(0);

        // The managers are installed before the journal they depend on is bound. That works
        // because nothing is created until all the installers have run.
        Assert.Equal(new[] { "scene built", "install managers", "install journal" }, journal.Events.Take(3));
        // The list ends at "load done" because this test runs no frame and so never reaches Start.
        Assert.Equal(new[] { "eager component awake", "model made", "manager made", "probe awake", "manager init", "load done" },
            journal.Events.Skip(3));
    }

    [Fact]
    public void Reloading_the_scene_disposes_the_old_container_before_building_a_new_one()
    {
        var (host, journal) = NewGame(managersFirst: false);
        var first = host.Scenes.LoadScene(0);
        var firstManager = SceneContext.Of(first)!.Container.Resolve<ManagerModel>();
        // Drops the entries of the first load, so that index 0 below is the first thing the reload
        // does.
        journal.Events.Clear();

        var second = host.Scenes.LoadScene(0);

        Assert.Equal("manager dispose", journal.Events[0]);
        // The old manager is disposed exactly once, and the new one is not disposed by the load
        // that made it.
        Assert.Equal(1, journal.Events.Count(e => e == "manager dispose"));
        Assert.Contains("manager init", journal.Events);
        Assert.NotSame(firstManager, SceneContext.Of(second)!.Container.Resolve<ManagerModel>());
    }

    [Fact]
    public void Prefab_copies_made_through_the_container_are_injected_before_creation()
    {
        var (host, journal) = NewGame(managersFirst: false);
        var scene = host.Scenes.LoadScene(0);
        var container = SceneContext.Of(scene)!.Container;
        journal.Events.Clear();

        var copy = container.InstantiatePrefab(new Prefab("probe copy", root => root.AddComponent<ProbeBehaviour>()));

        Assert.NotNull(copy.GetComponent<ProbeBehaviour>());
        // The copy wakes with its journal already injected, as part of the call. No frame runs, so
        // there is no start entry.
        Assert.Equal(new[] { "probe awake" }, journal.Events);
    }

    [Fact]
    public void The_scene_context_binds_the_engine_services()
    {
        var (host, _) = NewGame(managersFirst: false);
        var scene = host.Scenes.LoadScene(0);
        var container = SceneContext.Of(scene)!.Container;

        // Neither installer binds these three types, so the scene context itself must supply them.
        Assert.Same(scene, container.Resolve<Scene.Scene>());
        Assert.Same(host, container.Resolve<GameHost>());
        Assert.Same(host.Store, container.Resolve<Gloop.Engine.Storage.IKeyValueStore>());
    }
}
