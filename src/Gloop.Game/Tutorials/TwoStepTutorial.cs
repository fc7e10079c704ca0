using Gloop.Engine.Composition;
using Gloop.Engine.Scene;
using Gloop.Game.Player.Adapters;
using Gloop.Game.Player.Models;

namespace Gloop.Game.Tutorials;

/// <summary>
/// A hint in two steps: the first shows from creation until the slime swallows what the hint is
/// about, then the second takes its place for good. Each kind says which shape of the player
/// model tells it so, subscribing on creation (including the shape's current value).
/// </summary>
public abstract class TwoStepTutorial : Behaviour
{
    [Inject] private PlayerAdapter _playerAdapter = null!;

    private IDisposable? _subscription;

    public GameObject? Step1 { get; set; }

    public GameObject? Step2 { get; set; }

    /// <summary>True once the second step has been reached.</summary>
    public bool OnSecondStep { get; private set; }

    protected override void Awake()
    {
        Step1?.SetActive(true);
        Step2?.SetActive(false);
        _subscription = Watch(_playerAdapter.PlayerModel);
    }

    protected override void OnDestroy() => _subscription?.Dispose();

    /// <summary>Subscribes to the shape that says the loot was swallowed.</summary>
    protected abstract IDisposable Watch(PlayerModel model);

    /// <summary>Swallowed: step 2 from now on.</summary>
    protected void GoToSecondStep()
    {
        Step1?.SetActive(false);
        Step2?.SetActive(true);
        OnSecondStep = true;
    }
}
