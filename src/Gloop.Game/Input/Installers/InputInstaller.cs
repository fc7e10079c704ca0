using Gloop.Engine.Composition;
using Gloop.Engine.Scene;
using Gloop.Game.Input.Adapters;
using Gloop.Game.Input.Configs;
using Gloop.Game.Input.Controllers;
using Gloop.Game.Input.Managers;

namespace Gloop.Game.Input.Installers;

/// <summary>
/// The input domain's bindings: the aiming click controller (only under the id "Movement", added
/// as a new component on the container object), the input adapter and the eager input manager.
/// </summary>
public sealed class InputInstaller : Installer
{
    public const string MovementId = "Movement";

    private JoystickConfiguration? _configuration;
    private GameObject? _container;

    public JoystickConfiguration Configuration
    {
        get => _configuration ?? throw new InvalidOperationException("The input installer has no joystick configuration.");
        set => _configuration = value;
    }

    /// <summary>The scene object the click controller is added to.</summary>
    public GameObject Container
    {
        get => _container ?? throw new InvalidOperationException("The input installer has no container object.");
        set => _container = value;
    }

    public override void InstallBindings(DiContainer container)
    {
        container.Bind<JoystickClickController>().WithId(MovementId).AsCached().FromNewComponentOn(Container);
        container.Bind<InputAdapter>().AsSingle().WithArguments(Configuration);
        container.BindInterfacesAndSelfTo<InputManager>().AsSingle().NonLazy();
    }
}
