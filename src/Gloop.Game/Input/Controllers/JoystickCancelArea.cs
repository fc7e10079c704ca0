using Gloop.Engine.Scene;
using Gloop.Engine.UI;
using R3;

namespace Gloop.Game.Input.Controllers;

/// <summary>
/// Reports whether the finger is over a cancel area, through an event trigger whose entry 0 is
/// the pointer-entered entry and entry 1 the pointer-left entry. Inert until a trigger is set.
/// </summary>
public sealed class JoystickCancelArea : Behaviour
{
    private readonly ReactiveProperty<bool> _interrupt = new(false);
    private EventTrigger? _cancelTrigger;

    public ReadOnlyReactiveProperty<bool> Interrupt => _interrupt;

    /// <summary>Listens to a trigger; it must hold at least the two entries described above.</summary>
    public void SetTrigger(EventTrigger cancelTrigger)
    {
        if (cancelTrigger.Triggers.Count < 2)
        {
            throw new ArgumentException("A cancel trigger needs a pointer-entered entry and a pointer-left entry.", nameof(cancelTrigger));
        }

        _cancelTrigger = cancelTrigger;
        cancelTrigger.Triggers[0].Callback.AddListener(OnCancelTriggerEnter);
        cancelTrigger.Triggers[1].Callback.AddListener(OnCancelTriggerExit);
    }

    public void RemoveTrigger()
    {
        if (_cancelTrigger is null) return;
        _cancelTrigger.Triggers[0].Callback.RemoveListener(OnCancelTriggerEnter);
        _cancelTrigger.Triggers[1].Callback.RemoveListener(OnCancelTriggerExit);
        _cancelTrigger = null;
    }

    public void OnCancelTriggerEnter(PointerEventData data) => _interrupt.OnNext(true);

    public void OnCancelTriggerExit(PointerEventData data) => _interrupt.OnNext(false);

    protected override void OnDestroy()
    {
        // The trigger may outlive this area; leave no listener on it that would reach a disposed value.
        RemoveTrigger();
        _interrupt.Dispose();
    }
}
