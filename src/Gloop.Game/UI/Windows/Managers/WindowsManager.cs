using Gloop.Engine.Composition;
using Gloop.Game.UI.Windows.Configs;

namespace Gloop.Game.UI.Windows.Managers;

/// <summary>The windows manager of a scene load: every window it hands out is injected from the container first (again on every look-up).</summary>
public sealed class WindowsManager : BaseWindowManager
{
    private readonly DiContainer _container;

    public WindowsManager(DiContainer container, WindowsConfiguration configuration)
        : base(configuration)
    {
        _container = container;
    }

    protected override T HandleWindow<T>(T window)
    {
        _container.Inject(window);
        return window;
    }
}
