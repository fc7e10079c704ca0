using Gloop.Engine.Composition;
using Gloop.Engine.Input;
using Gloop.Engine.Scene;
using R3;

namespace Gloop.Game.UI.PopUps;

/// <summary>
/// Pauses the game: Esc (or a gamepad's Start), or the window losing the focus, stops game time and opens the pause
/// pop-up through the opening queue; Esc again, or its resume button, closes it and lets time run
/// again. Retry reloads the level, settings asks whoever listens to <see cref="SettingsRequested"/>
/// (the pause stays open under it), quit asks the platform to end the run.
/// </summary>
public sealed class PauseController : Behaviour
{
    [Inject] private PopUpManager _popUpManager = null!;

    private readonly Subject<Unit> _settingsRequested = new();
    private readonly Action _onResume;
    private readonly Action _onRetry;
    private readonly Action _onSettings;
    private readonly Action _onQuit;
    private bool _hadFocus = true;
    private float _timeScaleBeforePause = 1f;

    public PauseController()
    {
        _onResume = OnResume;
        _onRetry = OnRetry;
        _onSettings = OnSettings;
        _onQuit = OnQuit;
    }

    public bool IsPaused { get; private set; }

    /// <summary>A click on the pause pop-up's settings button; the game stays paused.</summary>
    public Observable<Unit> SettingsRequested => _settingsRequested;

    /// <summary>Also run on a click on the settings button (the platform's settings screen).</summary>
    public Action? OpenSettings { get; set; }

    protected override void Update()
    {
        var input = Scene.Host.Input;
        var lostFocus = _hadFocus && !input.HasFocus;
        _hadFocus = input.HasFocus;
        if (input.GetKeyDown(KeyCode.Escape) || input.GetGamepadButtonDown(GamepadButtons.Start))
        {
            if (IsPaused) Resume();
            else Pause();
        }
        else if (lostFocus)
        {
            Pause();
        }
    }

    protected override void OnDestroy()
    {
        // Game time belongs to the engine, not to this scene: a scene torn down while paused lets it run again.
        if (IsPaused) Scene.Host.Clock.TimeScale = _timeScaleBeforePause;
        IsPaused = false;
        _settingsRequested.Dispose();
    }

    /// <summary>Stops game time and opens the pause pop-up; nothing when already paused.</summary>
    public void Pause()
    {
        if (IsPaused) return;
        IsPaused = true;
        var clock = Scene.Host.Clock;
        _timeScaleBeforePause = clock.TimeScale;
        clock.TimeScale = 0f;
        _popUpManager.GetPopUp(PopUpEnum.Pause)?
            .SetCallback(PopUpButtonEnum.Resume, _onResume)
            .SetCallback(PopUpButtonEnum.Retry, _onRetry)
            .SetCallback(PopUpButtonEnum.Settings, _onSettings)
            .SetCallback(PopUpButtonEnum.Quit, _onQuit)
            .Open();
    }

    /// <summary>Closes the pause pop-up and lets game time run again; nothing when not paused.</summary>
    public void Resume()
    {
        if (!IsPaused) return;
        _popUpManager.GetPopUp(PopUpEnum.Pause)?.Close();
        RestoreTime();
    }

    // The resume, retry and quit buttons close the pop-up themselves; these run just before.
    private void OnResume() => RestoreTime();

    private void OnRetry()
    {
        RestoreTime();
        Scene.Host.Scenes.LoadSceneAsync(0);
    }

    private void OnSettings()
    {
        _settingsRequested.OnNext(Unit.Default);
        OpenSettings?.Invoke();
    }

    private void OnQuit() => Scene.Host.Quit();

    private void RestoreTime()
    {
        if (!IsPaused) return;
        IsPaused = false;
        Scene.Host.Clock.TimeScale = _timeScaleBeforePause;
    }
}
