using Gloop.Engine.Composition;
using Gloop.Game.Core.Managers;
using Gloop.Game.Core.Services;
using Gloop.Game.Input.Adapters;
using Gloop.Game.Input.Controllers;
using Gloop.Game.Input.Factories;
using R3;

namespace Gloop.Game.Input.Managers;

/// <summary>
/// Forwards the aiming joystick's clicks and direction into the input model and starts the
/// services that act on it. The services live for the scene; the manager does not keep them.
/// </summary>
public sealed class InputManager : ReactiveManager
{
    [Inject] private InputAdapter _inputAdapter = null!;
    [Inject(Id = "Movement")] private JoystickClickController _joystickMovementController = null!;
    private readonly InputServiceFactory _inputServiceFactory;

    public InputManager(DiContainer container) : base(container)
    {
        _joystickMovementController.SetJoystick(_inputAdapter.Config.MovementJoystick);
        _inputServiceFactory = new InputServiceFactory(container);
    }

    public override void Initialize()
    {
        var model = _inputAdapter.InputModel;
        // The forwarding comes first, so the model holds the joystick's current values before any service subscribes.
        _joystickMovementController.Click.Subscribe(click => model.Click.OnNext(click)).AddTo(_disposables);
        _joystickMovementController.Direction.Subscribe(direction => model.Direction.OnNext(direction)).AddTo(_disposables);

        var services = _inputServiceFactory.Create<Service>(service => service.Filter(model));
        foreach (var service in services) service.Execute();
    }
}
