/*
 * Checks how loot configurations become models, how each model finds its controller, and how the
 * adapter looks models up. Build sets up scene 0 with a container of its own and keeps its
 * LootAdapter in _adapter; nothing is turned into models until a test calls Receive. The probe
 * controllers log their making and initialising to _events, the list the test shares with them
 * through the container, so the order of the log can be compared. The tests that need no container
 * load an empty scene instead.
 */
using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.Composition;
using Gloop.Engine.Scene;
using Gloop.Game.Body.Controllers;
using Gloop.Game.Core.Entities;
using Gloop.Game.Loot.Adapters;
using Gloop.Game.Loot.Configs;
using Gloop.Game.Loot.Containers;
using Gloop.Game.Loot.Controllers;
using Gloop.Game.Loot.Factories;
using Gloop.Game.Loot.Managers;
using Gloop.Game.Loot.Models;
using R3;
using static Gloop.Game.Tests.Walls.MapFixtures;

namespace Gloop.Game.Tests.Loot;

public class LootFrameworkTests : IDisposable
{
    private readonly GameHost _host = Host();
    /// <summary>
    /// Bound into the scene's container as an instance, so the probes add to this very list and the
    /// test reads it afterwards.
    /// </summary>
    private readonly List<string> _events = new();
    private LootAdapter _adapter = null!;

    public void Dispose() => _host.Dispose();

    /// <summary>Loot objects built by <paramref name="build"/>, and the loot domain in a container of its own with probe controllers.</summary>
    private void Build(Action<Scene> build)
    {
        // The scene's builder only runs inside LoadScene below, so the adapter can be resolved
        // after the load and not before.
        _host.Scenes.Register(0, scene =>
        {
            var context = new SceneContext(scene);
            context.Run(() =>
            {
                // The loot objects come first, so that they are in the scene when FindLoots runs.
                build(scene);
                var container = scene.CreateObject("Loot").AddComponent<LootContainer>();
                container.FindLoots();
                var c = context.Container;
                c.BindInstance(_events);
                // The order of these types is the order in which candidates are made for a model,
                // and so the order of the "make" lines the test expects.
                c.Bind<LootControllerFactory>().FromInstance(new LootControllerFactory(c, [typeof(BoxProbe), typeof(PortalProbe), typeof(StarProbe)]));
                c.Bind<LootAdapter>().AsSingle().WithArguments(container);
                c.BindInterfacesAndSelfTo<LootManager>().AsSingle().NonLazy();
            });
        });
        _host.Scenes.LoadScene(0);
        // Bound as single, so this is the adapter the probes get injected and whose model count
        // they log.
        _adapter = SceneContext.Of(_host.Scenes.Active!)!.Container.Resolve<LootAdapter>();
    }

    /// <summary>
    /// Makes one object with a configuration and returns its entity. With shared given, the
    /// configuration points to that entity and the new object gets none of its own. A name
    /// containing "sticky" marks the loot attractive, and the object is switched off last, once it
    /// is fully authored.
    /// </summary>
    private static Entity Loot<TConfig>(Scene scene, string name, Entity? shared = null, bool active = true)
        where TConfig : LootConfig, new()
    {
        var obj = scene.CreateObject(name);
        var entity = shared ?? obj.AddComponent<Entity>().Author(EntityType.Loot);
        obj.AddComponent<TConfig>().Author(name, entity, attractive: name.Contains("sticky"));
        obj.SetActive(active);
        return entity;
    }

    [Fact]
    public void Receive_makes_a_model_per_configuration_in_order_each_getting_its_one_controller_at_once()
    {
        Build(scene =>
        {
            Loot<LootStarConfig>(scene, "star");
            // Inactive on purpose: the expected list below still has a model for it, in its place
            // between the others.
            Loot<LootBoxConfig>(scene, "box sticky", active: false);
            Loot<LootPortalConfig>(scene, "portal");
        });

        _adapter.Receive();

        // The models follow the order in which the scene's objects were made, which differs from
        // the order of the controller types (Box, Portal, Star).
        Assert.Equal([typeof(LootStarModel), typeof(LootBoxModel), typeof(LootPortalModel)], _adapter.LootModels.Select(m => m.GetType()));
        Assert.Equal([false, true, false], _adapter.LootModels.Select(m => m.Attractive));
        // Every candidate is made for every model; only the one of its kind is initialised, before the next model exists.
        Assert.Equal(
        [
            "make Box", "make Portal", "make Star", "initialise Star star (models 1)",
            "make Box", "make Portal", "make Star", "initialise Box box sticky (models 2)",
            "make Box", "make Portal", "make Star", "initialise Portal portal (models 3)",
        ], _events);
    }

    [Fact]
    public void Look_ups_by_entity_and_kind_return_the_first_match()
    {
        Entity first = null!;
        Build(scene =>
        {
            first = Loot<LootBoxConfig>(scene, "box");
            Loot<LootStarConfig>(scene, "star sharing the box's entity", shared: first);
            Loot<LootPortalConfig>(scene, "portal 1");
            Loot<LootPortalConfig>(scene, "portal 2");
        });
        _adapter.Receive();

        // Models 0 and 1 share this entity, so the box wins only by coming first.
        Assert.IsType<LootBoxModel>(_adapter.GetModelByEntity(first));
        // Index 2 is "portal 1", after the box and the star; "portal 2" at index 3 must not be
        // returned.
        Assert.Same(_adapter.LootModels[2], _adapter.GetLootByType<LootPortalModel>());
        Assert.Null(_adapter.GetLootByType<LootKnobModel>());
        var stranger = _host.Scenes.Active!.CreateObject("stranger").AddComponent<Entity>();
        // An entity without a model and a null entity both give null rather than throwing.
        Assert.Null(_adapter.GetModelByEntity(stranger));
        Assert.Null(_adapter.GetModelByEntity(null));
    }

    [Fact]
    public void Configurations_copy_their_fields_into_new_models_with_the_knob_defaults()
    {
        var scene = _host.Scenes.LoadSceneAfterRegistering();
        var obj = scene.CreateObject("knob");
        var entity = obj.AddComponent<Entity>().Author(EntityType.Loot);
        var knob = obj.AddComponent<LootKnobConfig>();
        knob.Author("knob", entity, attractive: true);

        var model = Assert.IsType<LootKnobModel>(knob.CreateModel());
        Assert.Equal((Vector3.Zero, new Vector3(0, -20, 0), (Entity?)null), (model.Direction, model.OpenWallDirection, model.EntityToInteract));
        Assert.Same(entity, model.LootEntity);
        Assert.True(model.Attractive);
        // A second call gives another instance, so one configuration can serve several models
        // without their sharing state.
        Assert.NotSame(model, knob.CreateModel());

        var points = new List<Transform> { obj.Transform };
        var viewField = obj.AddComponent<CollisionController>();
        var stickman = obj.AddComponent<LootStickmanConfig>().AuthorStickman(points, viewField);
        stickman.Author("stickman", entity, attractive: false);
        var walker = Assert.IsType<LootStickmanModel>(stickman.CreateModel());
        // Same, not Equal: the model holds the very list of the configuration, so a later change
        // to the list shows in both.
        Assert.Same(points, walker.Points);
        Assert.Same(viewField, walker.ViewFieldController);

        var fresh = new LootModel(entity, false);
        Assert.Equal(Vector3.Zero, fresh.Force.Value);
    }

    [Fact]
    public void A_controller_takes_only_models_of_its_kind_and_drops_its_subscriptions_on_dispose()
    {
        var scene = _host.Scenes.LoadSceneAfterRegistering();
        var entity = scene.CreateObject("loot").AddComponent<Entity>();
        var star = new LootStarModel(entity, false);
        var controller = new CountingController();

        // Filter does more than answer: the model it accepts is the one Initialize() without
        // arguments uses later. The two rejected candidates that follow must therefore leave star
        // in place.
        Assert.True(controller.Filter(star));
        Assert.False(controller.Filter(new LootBoxModel(entity, false)));
        Assert.False(controller.Filter("not a model"));
        controller.Initialize();
        Assert.Same(star, controller.Model);

        // Only this first event counts. The one after Dispose must find no subscriber, and the
        // second Dispose must pass without throwing, which leaves Touches at 1.
        star.Collided.OnNext(entity);
        controller.Dispose();
        star.Collided.OnNext(entity);
        controller.Dispose();

        Assert.Equal(1, controller.Touches);
    }

    private sealed class CountingController : LootController<LootStarModel>
    {
        public int Touches { get; private set; }

        public LootStarModel Model => _model;

        /// <summary>
        /// The subscription goes into the base class's _disposables, which is what lets Dispose end
        /// it.
        /// </summary>
        public override void Initialize(LootStarModel model) => _disposables.Add(model.Collided.Subscribe(_ => Touches++));
    }

    /// <summary>
    /// Stands in for a real controller of T and logs when it is made and when it is initialised.
    /// </summary>
    internal abstract class Probe<T> : LootController<T> where T : LootModel
    {
        [Inject] private List<string> _events = null!;
        [Inject] private LootAdapter _adapter = null!;

        protected Probe(DiContainer container)
        {
            // Fills the two [Inject] fields. It must come before the log line, as _events is null
            // until then.
            container.Inject(this);
            // Cuts "Loot" from the front and "Model" from the end of the type's name: LootBoxModel
            // gives "Box".
            _events.Add($"make {typeof(T).Name[4..^5]}");
        }

        /// <summary>
        /// The count is read at the moment of the call: "models 1" for the first loot shows that
        /// its model was already listed and the next one was not.
        /// </summary>
        public override void Initialize(T model) =>
            _events.Add($"initialise {typeof(T).Name[4..^5]} {model.LootEntity.GameObject.Name} (models {_adapter.LootModels.Count})");
    }

    internal sealed class BoxProbe(DiContainer c) : Probe<LootBoxModel>(c);

    internal sealed class PortalProbe(DiContainer c) : Probe<LootPortalModel>(c);

    internal sealed class StarProbe(DiContainer c) : Probe<LootStarModel>(c);
}

internal static class SceneManagerTestExtensions
{
    /// <summary>Loads an empty scene 0, for tests that only need a scene to make objects in.</summary>
    public static Scene LoadSceneAfterRegistering(this SceneManager scenes)
    {
        // The builder does nothing, so the scene loads empty; the number has to be registered
        // before it is loaded.
        scenes.Register(0, _ => { });
        return scenes.LoadScene(0);
    }
}
