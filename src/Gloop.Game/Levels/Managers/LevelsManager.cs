using System.Diagnostics.CodeAnalysis;
using Gloop.Engine.Composition;
using Gloop.Game.Analytics.Managers;
using Gloop.Game.Core.Managers;
using Gloop.Game.Levels.Adapters;
using Gloop.Game.Levels.Models;
using Gloop.Game.UI.Windows;
using Gloop.Game.UI.Windows.Arguments;
using Gloop.Game.UI.Windows.Managers;
using Gloop.Game.Walls.Adapters;
using R3;

namespace Gloop.Game.Levels.Managers;

/// <summary>
/// Starts every level the levels adapter publishes: opens its map (which places the slime and
/// the portal), reports the start (the first level of a run 0.1 s later, once the scene has
/// settled) and counts it.
/// </summary>
public sealed class LevelsManager : ReactiveManager
{
    [Inject] private LevelsAdapter _levelsAdapter = null!;
    [Inject] private WallsAdapter _wallsAdapter = null!;
    [Inject] private WindowsManager _windowsManager = null!;
    [Inject] private AnalyticsManager _analyticsManager = null!;

    // Fetched at construction, which also injects the window; the manager makes no other use of it.
    [SuppressMessage("Style", "IDE0052", Justification = "Fetched so that the start window is injected with the manager; kept, as designed.")]
    private readonly StartWindow? _startWindow;

    public LevelsManager(DiContainer container) : base(container)
    {
        _startWindow = _windowsManager.GetWindow<StartWindow, StartWindowArguments>();
    }

    public override void Initialize()
    {
        _levelsAdapter.CurrentLevel.Skip(1).Subscribe(OnLevelChanged).AddTo(_disposables);
    }

    private void OnLevelChanged(LevelModel? model)
    {
        if (model is null) return;
        _wallsAdapter.SetCurrentMap(model.MapIndex);
        if (_levelsAdapter.Level != 0) _analyticsManager.LogLevelStart(false);
        else _analyticsManager.LogDelayedLevelStart();
        _levelsAdapter.LevelStarted();
    }
}
