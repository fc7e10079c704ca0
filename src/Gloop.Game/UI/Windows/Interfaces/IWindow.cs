using Gloop.Game.UI.Windows.Arguments;

namespace Gloop.Game.UI.Windows.Interfaces;

/// <summary>A screen that is opened with its arguments and closed.</summary>
public interface IWindow<in T> where T : WindowArguments
{
    void Open(T args);

    void Close();
}
