using Gloop.Game.Input.Configs;
using Gloop.Game.Input.Models;

namespace Gloop.Game.Input.Adapters;

/// <summary>Owns the input model and the joystick configuration for one scene load.</summary>
public sealed class InputAdapter
{
    public readonly JoystickConfiguration Config;
    public readonly InputModel InputModel;

    public InputAdapter(JoystickConfiguration config)
    {
        Config = config;
        InputModel = new InputModel();
    }

    /// <summary>The input domain has nothing to receive; the game manager calls it with the others.</summary>
    public void Receive()
    {
    }
}
