using Gloop.Engine.Composition;
using Gloop.Engine.Scene;
using Gloop.Game.Player.Adapters;
using R3;

namespace Gloop.Game.Tutorials;

/// <summary>
/// A two-step hint that teaches swallowing and spitting a box: the first step shows until the
/// slime swallows a box, then the second (fire!) takes its place for good.
/// </summary>
public sealed class ThrowTutorial : Behaviour
{
    [Inject] private PlayerAdapter _playerAdapter = null!;

    private IDisposable? _subscription;

    public GameObject? Step1 { get; set; }

    public GameObject? Step2 { get; set; }

    /// <summary>True once a box was swallowed.</summary>
    public bool OnSecondStep { get; private set; }

    protected override void Awake()
    {
        Step1?.SetActive(true);
        Step2?.SetActive(false);
        _subscription = _playerAdapter.PlayerModel.BoxShape.Subscribe(OnBoxCatched);
    }

    protected override void OnDestroy() => _subscription?.Dispose();

    /// <summary>A box swallowed moves on to the second step; a box spat changes nothing.</summary>
    public void OnBoxCatched(bool isBox)
    {
        if (!isBox) return;
        Step1?.SetActive(false);
        Step2?.SetActive(true);
        OnSecondStep = true;
    }
}
