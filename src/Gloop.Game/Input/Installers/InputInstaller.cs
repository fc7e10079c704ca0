using Gloop.Engine.Composition;
using Gloop.Engine.Scene;

namespace Gloop.Game.Input.Installers;

/// <summary>
/// The input bindings: the joystick click controller (only under the id "Movement"), the input
/// adapter over the joystick configuration, and the input manager.
/// </summary>
public sealed class InputInstaller : Installer
{
    /// <summary>The id under which the one joystick click controller is bound; every consumer asks for it by this id.</summary>
    public const string MovementId = "Movement";

    private GameObject _container = null!;

    /// <summary>The scene object on which the joystick click controller is added.</summary>
    public GameObject Container
    {
        get => _container;
        set => _container = value;
    }

    // The joystick configuration (_configuration) is authored here when the input domain arrives.

    public override void InstallBindings(DiContainer container)
    {
        // In this order, when the input domain arrives:
        // container.Bind<JoystickClickController>().WithId(MovementId).FromNewComponentOn(_container).AsCached();
        // container.Bind<InputAdapter>().AsSingle().WithArguments(_configuration);
        // container.BindInterfacesAndSelfTo<InputManager>().AsSingle().NonLazy();
    }
}
