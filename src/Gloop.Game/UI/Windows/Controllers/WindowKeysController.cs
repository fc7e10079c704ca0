using Gloop.Engine.Composition;
using Gloop.Engine.Input;
using Gloop.Engine.Scene;
using Gloop.Engine.UI;
using Gloop.Game.UI.Windows.Arguments;
using Gloop.Game.UI.Windows.Managers;

namespace Gloop.Game.UI.Windows.Controllers;

/// <summary>
/// The windows' buttons from the keyboard and the gamepad: Enter (not with Alt, which switches
/// fullscreen) or the south face button continues after a win, R or the north face button retries
/// after a loss. A key presses the button as a click would, only while it shows and can be pressed.
/// </summary>
public sealed class WindowKeysController : Behaviour
{
    [Inject] private WindowsManager _windowsManager = null!;

    private WinWindow? _winWindow;
    private LooseWindow? _loseWindow;

    protected override void Start()
    {
        _winWindow = _windowsManager.GetWindow<WinWindow, WinWindowArguments>();
        _loseWindow = _windowsManager.GetWindow<LooseWindow, LooseWindowArguments>();
    }

    protected override void Update()
    {
        var input = Scene.Host.Input;
        var alt = input.GetKey(KeyCode.LeftAlt) || input.GetKey(KeyCode.RightAlt);
        if (_winWindow is { IsOpen: true } win && ((input.GetKeyDown(KeyCode.Enter) && !alt) || input.GetGamepadButtonDown(GamepadButtons.South)))
        {
            Press(win.ContinueButton);
        }
        else if (_loseWindow is { IsOpen: true } lose && (input.GetKeyDown(KeyCode.R) || input.GetGamepadButtonDown(GamepadButtons.North)))
        {
            Press(lose.RepeatButton);
        }
    }

    private static void Press(Button button)
    {
        if (button.GameObject.ActiveInHierarchy) button.Click();
    }
}
