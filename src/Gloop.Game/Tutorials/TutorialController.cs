using Gloop.Engine.Composition;
using Gloop.Engine.Scene;
using Gloop.Engine.Storage;
using Gloop.Engine.UI;
using Gloop.Game.Input.Adapters;
using Gloop.Game.Input.Models;
using R3;

namespace Gloop.Game.Tutorials;

/// <summary>
/// The first-play tutorial: on the very first play its canvas shows how to aim and fire, until the
/// first joystick click (down or up) hides it for good, remembered under "TutorialEnd".
/// </summary>
public sealed class TutorialController : Behaviour
{
    /// <summary>The persistent key that holds 1 once the first-play tutorial has been dismissed.</summary>
    public const string TutorialEndKey = "TutorialEnd";

    [Inject] private InputAdapter _inputAdapter = null!;
    [Inject] private IKeyValueStore _store = null!;

    private IDisposable? _subscription;

    /// <summary>The tutorial's canvas (authored; off until the first frame decides).</summary>
    public Canvas? TutorialCanvas { get; set; }

    /// <summary>True once the controller listens for the click that dismisses it.</summary>
    public bool IsListening => _subscription is not null;

    protected override void Start()
    {
        if (_store.GetInt(TutorialEndKey) == 1) return;
        if (TutorialCanvas is not null) TutorialCanvas.Enabled = true;
        // The click current now is an old one: only the next one dismisses.
        _subscription = _inputAdapter.InputModel.Click.Skip(1).Subscribe(OnClick);
    }

    protected override void OnDestroy() => _subscription?.Dispose();

    /// <summary>Any click: the tutorial goes and is not shown again. Later clicks repeat this to no visible effect.</summary>
    public void OnClick(Click? click)
    {
        if (TutorialCanvas is not null) TutorialCanvas.Enabled = false;
        _store.SetInt(TutorialEndKey, 1);
    }
}
