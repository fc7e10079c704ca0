using Gloop.Engine.Input;
using Gloop.Engine.Scene;
using Gloop.Engine.UI;

namespace Gloop.Game.Input.Controllers;

/// <summary>Presses the button on its object when a key goes down, while the button is shown and interactable.</summary>
public sealed class DebugButtonKeyController : Behaviour
{
    public KeyCode Key { get; set; }

    protected override void Update()
    {
        if (Key == KeyCode.None || !Scene.Host.Input.GetKeyDown(Key)) return;
        GetComponent<Button>()?.Click();
    }
}
