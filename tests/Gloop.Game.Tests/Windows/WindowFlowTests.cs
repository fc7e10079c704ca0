/*
 * Plays the win, lose and heads-up windows inside the running game, from opening them to the
 * effect of their buttons on levels, scenes and reports. GameTestHost boots the game; a test steps
 * it, fetches windows through WindowsManager and reads the adapters for the outcome. Where reports
 * or ads matter, recording and fake services are registered before boot, so the game starts with
 * them in place. Time moves only when a test steps or advances the host, which makes the delays
 * exact to test.
 */
using Gloop.Game.Ads.Connectivity;
using Gloop.Game.Ads.Mediation;
using Gloop.Game.Analytics.Reporters;
using Gloop.Game.Levels.Adapters;
using Gloop.Game.Player.Adapters;
using Gloop.Game.Tests.Ads;
using Gloop.Game.Tests.Analytics;
using Gloop.Game.UI.Elements.Prefabs;
using Gloop.Game.UI.Windows;
using Gloop.Game.UI.Windows.Arguments;
using Gloop.Game.UI.Windows.Managers;
using Gloop.Game.Walls.Adapters;
using R3;

namespace Gloop.Game.Tests.Windows;

/// <summary>The win and lose windows in the real scene 0.</summary>
public sealed class WindowFlowTests
{
    /// <summary>
    /// A null par drops the whole second half of the line, and a count of one takes the singular
    /// "shot".
    /// </summary>
    [Theory]
    [InlineData(3, 2, "3 shots, par 2")]
    [InlineData(1, 1, "1 shot, par 1")]
    [InlineData(4, null, "4 shots")]
    public void The_shots_line_gives_the_par_only_where_the_map_has_one(int shots, int? par, string line) =>
        Assert.Equal(line, WinWindow.ShotsLine(shots, par));

    [Fact]
    public void The_win_window_shows_the_level_just_played_hides_continue_while_loading_and_continue_advances_once_and_closes_both()
    {
        using var game = new GameTestHost();
        game.Step();
        var windows = game.Resolve<WindowsManager>();
        var win = windows.GetWindow<WinWindow, WinWindowArguments>()!;
        var start = windows.GetWindow<StartWindow, StartWindowArguments>()!;
        var levels = game.Resolve<LevelsAdapter>();

        // Two stars picked up in this level (the currency the level started with does not count).
        var currency = game.Resolve<PlayerAdapter>().PlayerModel.Currency;
        currency.Value += 2;
        // And three shots, against the first map's par of two.
        var shots = game.Resolve<PlayerAdapter>().PlayerModel.Shots;
        shots.Value += 3;

        win.Open(new WinWindowArguments());

        Assert.True(win.IsOpen);
        Assert.True(start.IsOpen);
        // Opening the win window opened the start window as well. The level index is still 0 here,
        // so cell 0 is the present one and the text reads "Level 1".
        Assert.Same(start.Levels[0].PresentLevelSprite, start.Levels[0].Image.Sprite);
        Assert.Equal("Level 1  ·  2 stars", win.ResultText!.Value);
        Assert.Equal("3 shots, par 2", win.ShotsText!.Value);
        Assert.False(win.ContinueButton.GameObject.ActiveSelf);
        Assert.True(win.Loading!.ActiveSelf);
        // Stops 0.1 seconds short of the loading time, then goes 0.1 past it, so the swap from
        // loading sign to button is pinned to LoadingDuration.
        game.AdvanceSeconds(win.LoadingDuration - 0.1f);
        Assert.False(win.ContinueButton.GameObject.ActiveSelf);
        game.AdvanceSeconds(0.2f);
        Assert.True(win.ContinueButton.GameObject.ActiveSelf);
        Assert.False(win.Loading.ActiveSelf);

        win.ContinueButton.Click();

        // Level is the zero-based index and has moved by exactly one step, from 0 to 1, although
        // two windows closed on the click.
        Assert.Equal(1, levels.Level);
        Assert.False(win.IsOpen);
        Assert.False(start.IsOpen);
        Assert.Equal(2, levels.LevelCount);

        // The next win opens the strip on the level now played, counting only its own stars and shots.
        shots.Value++;
        win.Open(new WinWindowArguments());
        Assert.Same(start.Levels[1].PresentLevelSprite, start.Levels[1].Image.Sprite);
        Assert.Equal("Level 2  ·  no stars", win.ResultText!.Value);
        // Reads the par from the map now open, so the test does not fix its number. That map must
        // have a par: with null this text would end in "par " while the window would show "1
        // shot".
        Assert.Equal($"1 shot, par {game.Resolve<WallsAdapter>().CurrentMapModel.Value!.Par}", win.ShotsText!.Value);
        game.AdvanceSeconds(win.LoadingDuration + 0.1f);
        win.ContinueButton.Click();
        Assert.Equal(2, levels.Level);
    }

    [Fact]
    public void Repeat_reloads_the_scene_at_the_end_of_the_frame_without_advancing_or_reporting()
    {
        var reporter = new RecordingReporter();
        using var game = new GameTestHost(beforeBoot: host => host.Services.Register<IEventReporter>(reporter));
        game.Step(10);
        var lose = game.Resolve<WindowsManager>().GetWindow<LooseWindow, LooseWindowArguments>()!;
        // Both counts are taken after ten frames, so loads and report lines from the start of the
        // game do not disturb the comparison.
        var loads = game.Host.Scenes.LoadCount;
        var reports = reporter.Lines.Count;
        lose.Open(new LooseWindowArguments());

        lose.RepeatButton.Click();
        // The click merely requests the reload; the load count rises during the following step.
        Assert.Equal(loads, game.Host.Scenes.LoadCount);
        game.Step();

        Assert.Equal(loads + 1, game.Host.Scenes.LoadCount);
        // The adapter is resolved again after the reload, because the window and what was resolved
        // earlier belong to the old scene.
        Assert.Equal(0, game.Resolve<LevelsAdapter>().Level);
        Assert.Equal(reports, reporter.Lines.Count);
        Assert.True(lose.IsDestroyed);
    }

    [Fact]
    public void Skip_without_a_ready_video_does_nothing_and_with_one_skips_the_level_once_the_reward_is_granted()
    {
        var reporter = new RecordingReporter();
        var mediation = new FakeAdMediation();
        using var game = new GameTestHost(beforeBoot: host =>
        {
            host.Services.Register<IEventReporter>(reporter);
            host.Services.Register<IAdMediation>(mediation);
            host.Services.Register<IConnectivityProbe>(OfflineConnectivityProbe.Instance);
        });
        game.Step(10);
        // Tells the game that the ad service is up; the rewarded ad itself stays not ready until
        // the test sets its flag.
        mediation.RaiseInitialized();
        var lose = game.Resolve<WindowsManager>().GetWindow<LooseWindow, LooseWindowArguments>()!;
        var levels = game.Resolve<LevelsAdapter>();
        var respawns = 0;
        using var _ = game.Resolve<PlayerAdapter>().PlayerModel.Respawn.Subscribe(_ => respawns++);
        lose.Open(new LooseWindowArguments());

        lose.SkipLevelButton.Click();
        Assert.True(lose.IsOpen);
        Assert.Equal(0, levels.Level);
        // The refused click is still reported, as not available and, with the offline probe, with
        // connection 0.
        Assert.EndsWith("placement:string=skipping_level, result:string=not_available, connection:short=0}", reporter.Lines[^1]);

        mediation.RewardedAds.Ready = true;
        lose.SkipLevelButton.Click();
        // Showing the video changes nothing yet: the window stays open until the reward is raised
        // below.
        Assert.Equal(new[] { "skipping_level" }, mediation.RewardedAds.Shown);
        Assert.True(lose.IsOpen);
        mediation.RewardedAds.RaiseDisplayed("skipping_level");
        mediation.RewardedAds.RaiseReward("skipping_level");

        Assert.Equal(1, levels.Level);
        Assert.Equal(1, respawns);
        Assert.False(lose.IsOpen);
        // Single fails unless exactly one finish was reported. Reports number levels from 1, so
        // skipping index 0 gives finish 1 followed by start 2.
        var finish = reporter.Lines.Single(l => l.StartsWith("level_finish", StringComparison.Ordinal));
        Assert.Contains("level_number:int=1", finish);
        Assert.EndsWith("result:string=skip}", finish);
        Assert.StartsWith("level_start {level_number:int=2", reporter.Lines.Last(l => l.StartsWith("level_start", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_heads_up_window_is_open_from_the_start_and_counts_up_when_the_flying_star_lands()
    {
        using var game = new GameTestHost();
        game.Step();
        var hud = game.Resolve<WindowsManager>().GetWindow<HudWindow, HudWindowArguments>()!;
        Assert.True(hud.IsOpen);
        Assert.Equal("0", hud.CurrencyCountText.Value);
        // The delay has to match the star's flight time, or the number would change before or
        // after the star lands.
        Assert.Equal(UIElementsPrefab.LandingSeconds, hud.CountDelay);

        hud.SetCurrency(3);
        game.AdvanceSeconds(hud.CountDelay - 0.1f);
        Assert.Equal("0", hud.CurrencyCountText.Value);
        game.AdvanceSeconds(0.15f);
        Assert.Equal("3", hud.CurrencyCountText.Value);

        // A count going down (spent) shows at once, and so does one given while a rise waits.
        hud.SetCurrency(4);
        hud.SetCurrency(1);
        Assert.Equal("1", hud.CurrencyCountText.Value);
        // Runs past the moment the 4 would have appeared, which shows that the lower count
        // cancelled the waiting rise.
        game.AdvanceSeconds(hud.CountDelay + 0.1f);
        Assert.Equal("1", hud.CurrencyCountText.Value);
    }
}
