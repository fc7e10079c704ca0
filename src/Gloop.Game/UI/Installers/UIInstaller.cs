using Gloop.Engine.Composition;

namespace Gloop.Game.UI.Installers;

/// <summary>The UI bindings: the scene's UI elements manager, and the windows manager over the windows configuration.</summary>
public sealed class UIInstaller : Installer
{
    // The scene's UI elements manager (_uiElementsManager) and the windows configuration
    // (_windowsConfiguration) are authored here when the UI domain arrives.

    public override void InstallBindings(DiContainer container)
    {
        // In this order, when the UI domain arrives:
        // container.Bind<UIElementsManager>().FromInstance(_uiElementsManager).AsSingle();
        // container.Bind<WindowsManager>().AsSingle().WithArguments(_windowsConfiguration);
    }
}
