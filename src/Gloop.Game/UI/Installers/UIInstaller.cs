using Gloop.Engine.Composition;
using Gloop.Game.UI.Elements;
using Gloop.Game.UI.Windows.Configs;
using Gloop.Game.UI.Windows.Managers;

namespace Gloop.Game.UI.Installers;

/// <summary>The UI bindings: the scene's UI elements manager, and the windows manager over the windows configuration.</summary>
public sealed class UIInstaller : Installer
{
    private UIElementsManager _uiElementsManager = null!;
    private WindowsConfiguration _windowsConfiguration = null!;

    /// <summary>The scene's UI elements manager, which finds the floating markers' containers by key.</summary>
    public UIElementsManager UIElementsManager
    {
        get => _uiElementsManager;
        set => _uiElementsManager = value;
    }

    /// <summary>The list of the scene's window objects.</summary>
    public WindowsConfiguration WindowsConfiguration
    {
        get => _windowsConfiguration;
        set => _windowsConfiguration = value;
    }

    public override void InstallBindings(DiContainer container)
    {
        container.Bind<UIElementsManager>().FromInstance(_uiElementsManager).AsSingle();
        container.Bind<WindowsManager>().AsSingle().WithArguments(_windowsConfiguration);
    }
}
