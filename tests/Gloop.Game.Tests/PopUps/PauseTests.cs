/*
 * Drives the pause and the no-internet notice through a booted game, using keys, focus changes and
 * pointer taps. Input is set on the host and takes effect when the game steps, so helpers and
 * tests step after changing it. The outcome is read from the pause controller, the pop-ups and the
 * host clock, whose time scale is 0 while paused and 1 while running. Retry replaces the scene, so
 * controllers and pop-ups are resolved again after it.
 */
using Gloop.Engine.Input;
using Gloop.Engine.UI;
using Gloop.Game.Ads.Connectivity;
using Gloop.Game.Ads.Mediation;
using Gloop.Game.Player.Adapters;
using Gloop.Game.Tests.Ads;
using Gloop.Game.UI.PopUps;
using Gloop.Game.UI.Windows;
using Gloop.Game.UI.Windows.Arguments;
using Gloop.Game.UI.Windows.Managers;
using R3;

namespace Gloop.Game.Tests.PopUps;

/// <summary>The pause pop-up and the no-internet notice in the real scene 0, pressed with pointer events where the buttons are drawn.</summary>
public sealed class PauseTests
{
    private static void PressKey(GameTestHost game, KeyCode key)
    {
        // The key is held for one step so that the press is seen, then released for one step so
        // that the next call counts as a new press.
        game.Host.Input.SetKey(key, true);
        game.Step();
        game.Host.Input.SetKey(key, false);
        game.Step();
    }

    /// <summary>A press and release on the middle of <paramref name="button"/>, as a finger would.</summary>
    private static void Tap(GameTestHost game, Button button) => game.Pointer.Tap(button.GetComponent<RectTransform>()!);

    /// <summary>
    /// Looked up afresh on each call, so the result still belongs to the running scene after Retry
    /// has replaced it.
    /// </summary>
    private static PopUp PausePopUp(GameTestHost game) => game.Resolve<PopUpManager>().GetPopUp(PopUpEnum.Pause)!;

    [Fact]
    public void Esc_stops_game_time_and_opens_the_pause_and_esc_again_resumes()
    {
        using var game = new GameTestHost();
        game.Step(30);
        var root = game.Resolve<PlayerAdapter>().PlayerEntity.Root.Transform;
        var pause = game.Resolve<PauseController>();

        PressKey(game, KeyCode.Escape);
        Assert.True(pause.IsPaused);
        Assert.True(PausePopUp(game).IsOpen);
        // Both values are sampled once the pause is open. The 60 steps still run, but neither game
        // time nor the slime may move.
        var time = game.Host.Clock.Time;
        var where = root.Position;
        game.Step(60);
        Assert.Equal(time, game.Host.Clock.Time);
        Assert.Equal(where, root.Position);

        PressKey(game, KeyCode.Escape);
        Assert.False(pause.IsPaused);
        Assert.False(PausePopUp(game).IsOpen);
        Assert.Equal(1f, game.Host.Clock.TimeScale);
        game.Step(5);
        Assert.True(game.Host.Clock.Time > time);
    }

    [Fact]
    public void Losing_the_focus_pauses_getting_it_back_does_not_resume_and_the_resume_button_does()
    {
        using var game = new GameTestHost();
        game.Step(10);
        var pause = game.Resolve<PauseController>();

        // Losing the focus is noticed on the next step, not at the assignment.
        game.Host.Input.HasFocus = false;
        game.Step();
        Assert.True(pause.IsPaused);
        game.Host.Input.HasFocus = true;
        // Several steps pass with the focus back, so a delayed resume would show up too.
        game.Step(3);
        Assert.True(pause.IsPaused);

        Tap(game, PausePopUp(game).GetButton(PopUpButtonEnum.Resume)!);
        Assert.False(pause.IsPaused);
        Assert.False(PausePopUp(game).IsOpen);
        Assert.Equal(1f, game.Host.Clock.TimeScale);

        // Paused again, the buttons still answer: the first pause's callbacks went with its closing.
        PressKey(game, KeyCode.Escape);
        Tap(game, PausePopUp(game).GetButton(PopUpButtonEnum.Resume)!);
        Assert.False(pause.IsPaused);
    }

    [Fact]
    public void Retry_reloads_the_level_with_time_running_settings_keeps_the_pause_and_quit_asks_the_platform_to_stop()
    {
        var settings = 0;
        using var game = new GameTestHost(options: new BootOptions { OpenSettings = () => settings++ });
        game.Step(10);
        var firstScene = game.Scene;

        PressKey(game, KeyCode.Escape);
        var streamed = 0;
        using var _ = game.Resolve<PauseController>().SettingsRequested.Subscribe(_ => streamed++);
        Tap(game, PausePopUp(game).GetButton(PopUpButtonEnum.Settings)!);
        // One tap is reported twice over, once to the boot option's callback and once on the
        // controller's stream. Comparing both counts as a pair shows that each fired exactly once.
        Assert.Equal((1, 1), (settings, streamed));
        Assert.True(PausePopUp(game).IsOpen);
        Assert.Equal(0f, game.Host.Clock.TimeScale);
        // The settings screen opened over the pause; back leads to the pause menu again.
        var settingsScreen = game.Scene.FindAll<Gloop.Game.UI.Settings.SettingsScreen>().Single();
        Assert.True(settingsScreen.IsOpen);
        Tap(game, settingsScreen.BackButton!);

        Tap(game, PausePopUp(game).GetButton(PopUpButtonEnum.Retry)!);
        // A different scene object proves a real reload. Time must run again as well, since the
        // clock belongs to the host and would otherwise carry the pause's zero scale into the new
        // scene.
        Assert.NotSame(firstScene, game.Scene);
        Assert.Equal(1f, game.Host.Clock.TimeScale);
        Assert.False(game.Resolve<PauseController>().IsPaused);
        Assert.False(PausePopUp(game).IsOpen);

        PressKey(game, KeyCode.Escape);
        // Checked first, so that the request seen below can only come from the tap on Quit.
        Assert.False(game.Host.IsQuitRequested);
        Tap(game, PausePopUp(game).GetButton(PopUpButtonEnum.Quit)!);
        Assert.True(game.Host.IsQuitRequested);
    }

    [Fact]
    public void Asking_to_skip_a_level_offline_opens_the_no_internet_notice_through_the_queue_behind_an_open_pause()
    {
        var mediation = new FakeAdMediation();
        // Both services are registered before boot, so the game starts with the controllable ads
        // and the offline probe.
        using var game = new GameTestHost(beforeBoot: host => host.Services.Register<IAdMediation>(mediation).Register<IConnectivityProbe>(OfflineConnectivityProbe.Instance));
        game.Step(10);
        // The ads report that they are initialised before the skip is asked for, which leaves the
        // missing connection as the condition under test.
        mediation.RaiseInitialized();
        var notice = game.Resolve<PopUpManager>().GetPopUp(PopUpEnum.NoInternet)!;
        var lose = game.Resolve<WindowsManager>().GetWindow<LooseWindow, LooseWindowArguments>()!;
        lose.Open(new LooseWindowArguments());

        Tap(game, lose.SkipLevelButton);
        Assert.True(notice.IsOpen);
        Tap(game, notice.GetButton(PopUpButtonEnum.Accept)!);
        Assert.False(notice.IsOpen);
        // Accept closes only the notice. The lose window stays open, so the skip can be asked for
        // again below.
        Assert.True(lose.IsOpen);

        // With the pause showing, the notice waits for it to close.
        PressKey(game, KeyCode.Escape);
        // Click goes straight to the button, so the request does not depend on whether the open
        // pause would catch a pointer tap.
        lose.SkipLevelButton.Click();
        Assert.False(notice.IsOpen);
        // Closing the pause is enough to bring up the waiting notice; the skip is not asked for
        // again.
        PressKey(game, KeyCode.Escape);
        Assert.True(notice.IsOpen);
    }
}
