/*
 * Covers the registry of services that each GameHost carries. Services are stored under the type
 * they are registered as, and the second test follows one from the host's registry through a
 * loaded scene's container.
 */
using Gloop.Engine.Composition;
using Gloop.Engine.Content;
using Gloop.Engine.Storage;

namespace Gloop.Engine.Tests.Composition;

public class HostServicesTests
{
    private interface IProbe;

    private sealed class Probe : IProbe;

    [Fact]
    public void A_service_is_found_by_the_type_it_was_registered_as_and_a_later_one_replaces_it()
    {
        var services = new HostServices();
        // For a type that is not registered, Find returns null while Get throws and names the
        // type.
        Assert.Null(services.Find<IProbe>());
        var error = Assert.Throws<InvalidOperationException>(() => services.Get<IProbe>());
        Assert.Contains(nameof(IProbe), error.Message);

        var first = new Probe();
        services.Register<IProbe>(first);
        Assert.Same(first, services.Get<IProbe>());
        // The lookup goes by the type given to Register, not by the object's own class, so Probe
        // is not found.
        Assert.Null(services.Find<Probe>());

        var second = new Probe();
        services.Register<IProbe>(second);
        Assert.Same(second, services.Find<IProbe>());

        // Only the registered instance can take itself out.
        Assert.False(services.Unregister<IProbe>(first));
        Assert.Same(second, services.Find<IProbe>());
        Assert.True(services.Unregister<IProbe>(second));
        Assert.Null(services.Find<IProbe>());
    }

    [Fact]
    public void Each_host_has_its_own_services_and_the_scene_container_hands_them_out()
    {
        using var a = new GameHost(new MemoryKeyValueStore(), new ContentLibrary(AppContext.BaseDirectory));
        using var b = new GameHost(new MemoryKeyValueStore(), new ContentLibrary(AppContext.BaseDirectory));
        var probe = new Probe();
        a.Services.Register<IProbe>(probe);
        Assert.Null(b.Services.Find<IProbe>());
        Assert.NotSame(a.RenderWorld, b.RenderWorld);

        // The scene adds no objects or installers, so HostServices must be bound by the scene
        // context itself.
        a.Scenes.Register(0, scene => new SceneContext(scene).Run(() => { }));
        var loaded = a.Scenes.LoadScene(0);
        Assert.Same(probe, SceneContext.Of(loaded)!.Container.Resolve<HostServices>().Get<IProbe>());
    }
}
