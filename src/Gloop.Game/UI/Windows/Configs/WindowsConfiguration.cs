using Gloop.Engine.Scene;

namespace Gloop.Game.UI.Windows.Configs;

/// <summary>The authored list of the scene objects that carry the game's windows, in look-up order.</summary>
public sealed class WindowsConfiguration : Component
{
    private readonly List<GameObject> _windows = new();

    public List<GameObject> Windows => _windows;
}
