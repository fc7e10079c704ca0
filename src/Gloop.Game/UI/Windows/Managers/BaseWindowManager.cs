using Gloop.Game.UI.Windows.Arguments;
using Gloop.Game.UI.Windows.Configs;

namespace Gloop.Game.UI.Windows.Managers;

/// <summary>Finds windows by their type among the configured window objects.</summary>
public abstract class BaseWindowManager
{
    protected readonly List<Engine.Scene.GameObject> _windows;

    protected BaseWindowManager(WindowsConfiguration configuration)
    {
        _windows = configuration.Windows;
    }

    /// <summary>
    /// The window of type <typeparamref name="T"/> on the first configured object that carries one,
    /// after <see cref="HandleWindow{T}"/>; null when none does.
    /// </summary>
    public T? GetWindow<T, A>() where T : Window<A> where A : WindowArguments
    {
        foreach (var obj in _windows)
        {
            var window = obj.GetComponent<T>();
            if (window is not null) return HandleWindow(window);
        }

        return null;
    }

    protected virtual T HandleWindow<T>(T window) where T : class => window;
}
