using Gloop.Engine.Scene;
using Gloop.Engine.Storage;

namespace Gloop.Engine.Composition;

/// <summary>
/// The composition root of one scene load. <see cref="Run"/> builds the scene inside one build
/// batch and, before any of the new components is created: runs every installer's install step,
/// builds the container, injects every new component and creates the eager instances in binding
/// order (a component added by the container is created at once). After the scene's creation
/// pass it calls every <see cref="IInitializable.Initialize"/>. All of this happens inside the
/// scene load, before the first frame. The container is disposed when the scene is torn down.
/// </summary>
public sealed class SceneContext
{
    public SceneContext(Scene.Scene scene)
    {
        Scene = scene;
        Container = new DiContainer(scene);
    }

    public Scene.Scene Scene { get; }

    public DiContainer Container { get; }

    /// <summary>The context that built <paramref name="scene"/>, if any.</summary>
    public static SceneContext? Of(Scene.Scene scene) => scene.Context;

    /// <summary>Builds the scene with <paramref name="buildScene"/> and composes it; see the class summary for the order.</summary>
    public void Run(Action buildScene)
    {
        if (Scene.Context is not null) throw new InvalidOperationException("This scene has already been composed.");
        Scene.Context = this;
        Scene.Build(buildScene, Compose, Container.Initialize);
    }

    private void Compose(IReadOnlyList<Component> components)
    {
        BindEngine();
        // Installers only register; nothing is resolved until all of them have run.
        foreach (var installer in Scene.FindAll<Installer>()) installer.InstallBindings(Container);
        Container.Build();
        Scene.Unloading += Container.Dispose;
        Container.InjectAll(components);
        Container.CreateEagerInstances();
    }

    private void BindEngine()
    {
        var host = Scene.Host;
        Container.BindInstance(Scene);
        Container.BindInstance(host);
        Container.BindInstance(host.Scenes);
        Container.Bind<IKeyValueStore>().FromInstance(host.Store);
        Container.BindInstance(host.Content);
        Container.BindInstance(host.Log);
        Container.BindInstance(host.Services);
    }
}
