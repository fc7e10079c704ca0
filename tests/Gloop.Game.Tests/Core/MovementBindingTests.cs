/*
 * Checks that the joystick click controller is bound under the movement id alone and that the
 * input and player managers hold that same instance. Sharing matters because a second controller
 * would leave the two managers listening to different objects.
 */
using System.Reflection;
using Gloop.Game.Input.Controllers;
using Gloop.Game.Input.Installers;
using Gloop.Game.Input.Managers;
using Gloop.Game.Player.Managers;

namespace Gloop.Game.Tests.Core;

public class MovementBindingTests
{
    /// <summary>
    /// Looks the field up by name on the owner's runtime type, so renaming it breaks the tests at
    /// run time and not at compile time. A private field declared in a base class would not be
    /// found.
    /// </summary>
    private static T FieldOf<T>(object owner, string name) =>
        (T)owner.GetType().GetField(name, BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(owner)!;

    [Fact]
    public void The_click_controller_exists_only_under_Movement_and_both_consumers_share_it()
    {
        using var game = new GameTestHost();

        var movement = game.Resolve<JoystickClickController>(InputInstaller.MovementId);

        Assert.False(game.Container.TryResolve<JoystickClickController>(out _));
        Assert.Same(movement, game.Resolve<JoystickClickController>(InputInstaller.MovementId));
        Assert.Same(movement, FieldOf<JoystickClickController>(game.Resolve<InputManager>(), "_joystickMovementController"));
        Assert.Same(movement, FieldOf<JoystickClickController>(game.Resolve<PlayerManager>(), "_joystickMovementController"));
        Assert.Single(game.Scene.FindAll<JoystickClickController>());
    }
}
