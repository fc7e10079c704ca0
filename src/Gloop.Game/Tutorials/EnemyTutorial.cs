using System.Numerics;
using Gloop.Engine.Composition;
using Gloop.Engine.Scene;
using Gloop.Game.Player.Adapters;
using R3;

namespace Gloop.Game.Tutorials;

/// <summary>
/// A two-step hint that teaches swallowing and spitting a stickman: the first step shows until the
/// slime swallows one, then the second (fire!) takes its place for good.
/// </summary>
public sealed class EnemyTutorial : Behaviour
{
    [Inject] private PlayerAdapter _playerAdapter = null!;

    private IDisposable? _subscription;

    public GameObject? Step1 { get; set; }

    public GameObject? Step2 { get; set; }

    /// <summary>True once a stickman was swallowed.</summary>
    public bool OnSecondStep { get; private set; }

    protected override void Awake()
    {
        Step1?.SetActive(true);
        Step2?.SetActive(false);
        _subscription = _playerAdapter.PlayerModel.StickmanShape.Subscribe(OnStickmanCatched);
    }

    protected override void OnDestroy() => _subscription?.Dispose();

    /// <summary>A stickman swallowed (the flag of the pair) moves on to the second step; nothing else changes it.</summary>
    public void OnStickmanCatched((bool, Vector3) args)
    {
        if (!args.Item1) return;
        Step1?.SetActive(false);
        Step2?.SetActive(true);
        OnSecondStep = true;
    }
}
