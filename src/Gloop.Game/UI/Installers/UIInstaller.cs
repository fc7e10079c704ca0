using Gloop.Engine.Composition;
using Gloop.Game.UI.Elements;
using Gloop.Game.UI.PopUps;
using Gloop.Game.UI.Windows.Configs;
using Gloop.Game.UI.Windows.Managers;

namespace Gloop.Game.UI.Installers;

/// <summary>
/// The UI bindings: the scene's UI elements manager, the windows manager over the windows
/// configuration, and the pop-up manager with the pause controller.
/// </summary>
public sealed class UIInstaller : Installer
{
    private UIElementsManager _uiElementsManager = null!;
    private WindowsConfiguration _windowsConfiguration = null!;
    private PopUpManager _popUpManager = null!;
    private PauseController _pauseController = null!;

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

    /// <summary>The scene's pop-up manager, which finds pop-ups by key and queues their openings.</summary>
    public PopUpManager PopUpManager
    {
        get => _popUpManager;
        set => _popUpManager = value;
    }

    public PauseController PauseController
    {
        get => _pauseController;
        set => _pauseController = value;
    }

    public override void InstallBindings(DiContainer container)
    {
        container.Bind<UIElementsManager>().FromInstance(_uiElementsManager).AsSingle();
        container.Bind<WindowsManager>().AsSingle().WithArguments(_windowsConfiguration);
        container.Bind<PopUpManager>().FromInstance(_popUpManager).AsSingle();
        container.Bind<PauseController>().FromInstance(_pauseController).AsSingle();
    }
}
