/*
 * Tests how WindowsManager finds a window by type among the configured objects, injects it and
 * hands it out, and how a window's canvas follows opening and closing. ManagerRig builds a scene
 * with three configured objects and a container holding the manager. CountingWindow counts its
 * injections, so a test can tell a fresh injection from a plain look-up.
 */
using Gloop.Engine;
using Gloop.Engine.Composition;
using Gloop.Engine.Content;
using Gloop.Engine.Scene;
using Gloop.Engine.Storage;
using Gloop.Game.Tests.Ads;
using Gloop.Game.UI.Prefabs;
using Gloop.Game.UI.Windows;
using Gloop.Game.UI.Windows.Arguments;
using Gloop.Game.UI.Windows.Configs;
using Gloop.Game.UI.Windows.Managers;

namespace Gloop.Game.Tests.Windows;

public sealed class WindowsManagerTests
{
    [Fact]
    public void The_same_window_comes_back_on_every_look_up_and_is_injected_each_time()
    {
        using var rig = new ManagerRig();

        var first = rig.Manager.GetWindow<CountingWindow, HudWindowArguments>();
        var second = rig.Manager.GetWindow<CountingWindow, HudWindowArguments>();

        Assert.Same(rig.Counting, first);
        Assert.Same(first, second);
        // Two look-ups give two injections of one instance, so a window's injected members must
        // cope with being set again.
        Assert.Equal(2, first!.Injections);
    }

    [Fact]
    public void The_first_configured_object_carrying_the_type_wins_and_a_missing_type_gives_none()
    {
        using var rig = new ManagerRig();
        // The configuration lists an object with no window first and two objects with this type
        // after it, so the result must be the earlier of the two. A type that no object carries
        // gives null instead of an exception.
        Assert.Same(rig.Counting, rig.Manager.GetWindow<CountingWindow, HudWindowArguments>());
        Assert.Null(rig.Manager.GetWindow<WinWindow, WinWindowArguments>());
    }

    [Fact]
    public void Opening_enables_the_canvas_and_closing_disables_it()
    {
        using var rig = new ManagerRig();
        var window = rig.Manager.GetWindow<CountingWindow, HudWindowArguments>()!;

        window.Open(new HudWindowArguments(3));
        Assert.True(window.Canvas.Enabled);
        window.Close();
        Assert.False(window.Canvas.Enabled);
    }

    private sealed class ManagerRig : IDisposable
    {
        public ManagerRig()
        {
            Host = new GameHost(new TestStore(), new ContentLibrary(AppContext.BaseDirectory));
            Host.Scenes.Register(0, _ => { });
            var scene = Host.Scenes.LoadScene(0);
            var root = scene.CreateObject("Windows");
            var configuration = root.AddComponent<WindowsConfiguration>();
            var plain = scene.CreateObject("Plain");
            var counting = scene.CreateObject("Counting");
            var later = scene.CreateObject("Later");
            Counting = AddWindow(counting);
            AddWindow(later);
            // The order matters: the first-match test relies on "Counting" standing before
            // "Later", and on "Plain" being passed over.
            configuration.Windows.AddRange(new[] { plain, counting, later });

            var container = new DiContainer(scene);
            // CountingWindow asks for this type, so the container needs the binding before it can
            // inject the window.
            container.Bind<IKeyValueStore>().FromInstance(Host.Store);
            container.Bind<WindowsManager>().AsSingle().WithArguments(configuration);
            container.Build();
            Manager = container.Resolve<WindowsManager>();
        }

        public GameHost Host { get; }

        public WindowsManager Manager { get; }

        public CountingWindow Counting { get; }

        public void Dispose() => Host.Dispose();

        private static CountingWindow AddWindow(GameObject obj)
        {
            // The canvas starts disabled, so finding it enabled after Open shows that Open did it.
            var canvas = UiParts.AddCanvas(obj, 0, enabled: false);
            var window = obj.AddComponent<CountingWindow>();
            window.Canvas = canvas;
            return window;
        }
    }

    /// <summary>A window that counts how often the container filled it.</summary>
    private sealed class CountingWindow : Window<HudWindowArguments>
    {
        public int Injections { get; private set; }

        [Inject]
        public IKeyValueStore Store
        {
            // Drops the value and counts the assignment, which makes one injection equal one
            // increment.
            set => Injections++;
        }
    }
}
