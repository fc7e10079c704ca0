using Gloop.Engine.Composition;
using Gloop.Engine.UI;
using Gloop.Game.Ads.Managers;
using Gloop.Game.Analytics.Enums;
using Gloop.Game.Analytics.Managers;
using Gloop.Game.Levels.Adapters;
using Gloop.Game.Player.Adapters;
using Gloop.Game.UI.PopUps;
using Gloop.Game.UI.Windows.Arguments;
using R3;

namespace Gloop.Game.UI.Windows;

/// <summary>
/// The lose window: repeat reloads the game scene at the same level; skip asks for a rewarded
/// video, and only when its reward is granted reports the level as skipped, advances the level,
/// respawns the slime and closes. With no video ready nothing happens and the window stays; when
/// that is because the device is offline, the no-internet notice says so.
/// </summary>
public sealed class LooseWindow : Window<LooseWindowArguments>
{
    [Inject] private PlayerAdapter _playerAdapter = null!;
    [Inject] private LevelsAdapter _levelsAdapter = null!;
    [Inject] private AnalyticsManager _analyticsManager = null!;
    [Inject] private PopUpManager _popUpManager = null!;

    /// <summary>Seconds from the slime's death to this window, whatever killed it.</summary>
    public const float DelayAfterDeath = 1f;

    private Button _repeatButton = null!;
    private Button _skipLevelButton = null!;

    /// <summary>
    /// Opens this window <see cref="DelayAfterDeath"/> seconds from now on the scene's clock, as
    /// every death does. Fire and forget: the window opens even if the map is closed meanwhile.
    /// </summary>
    public void OpenAfterDeath(TimeProvider sceneTime) =>
        Observable.Timer(TimeSpan.FromSeconds(DelayAfterDeath), sceneTime).Subscribe(_ => Open(new LooseWindowArguments()));

    public Button RepeatButton
    {
        get => _repeatButton;
        set => _repeatButton = value;
    }

    public Button SkipLevelButton
    {
        get => _skipLevelButton;
        set => _skipLevelButton = value;
    }

    protected override void Awake()
    {
        _repeatButton.OnClick.AddListener(OnRepeatButtonClicked);
        _skipLevelButton.OnClick.AddListener(OnLevelSkipButtonPressed);
    }

    protected override void OnDestroy()
    {
        _repeatButton.OnClick.RemoveListener(OnRepeatButtonClicked);
        _skipLevelButton.OnClick.RemoveListener(OnLevelSkipButtonPressed);
    }

    /// <summary>
    /// Reloads the game scene. The load happens at the end of the frame, so the click that asked
    /// for it finishes before the window and everything else is torn down.
    /// </summary>
    private void OnRepeatButtonClicked() => Scene.Host.Scenes.LoadSceneAsync(0);

    private void OnLevelSkipButtonPressed()
    {
        if (AdsManager.InstanceOf(Scene.Host) is not { } ads) return;
        ads.ShowRewardVideo(AdsManager.SkippingLevelPlacement, OnLevelSkipped);
        if (!ads.IsInternetAvailable) _popUpManager.GetPopUp(PopUpEnum.NoInternet)?.Open();
    }

    private void OnLevelSkipped()
    {
        // A reward that arrives after this scene was torn down has no level left to skip.
        if (IsDestroyed) return;
        _analyticsManager.LogLevelFinish(ResultEnum.skip);
        _levelsAdapter.OnNext();
        _playerAdapter.PlayerModel.Respawn.OnNext(Unit.Default);
        Close();
    }
}
