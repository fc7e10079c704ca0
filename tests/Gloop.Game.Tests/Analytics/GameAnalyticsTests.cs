using Gloop.Game.Ads.Managers;
using Gloop.Game.Analytics.Managers;
using Gloop.Game.Analytics.Reporters;

namespace Gloop.Game.Tests.Analytics;

/// <summary>Analytics and ads in the real scene 0, booted headless from the shipped content.</summary>
public sealed class GameAnalyticsTests
{
    [Fact]
    public void A_fresh_run_reports_the_session_and_a_tenth_of_a_second_after_the_first_map_opens_the_first_level_start()
    {
        var reporter = new RecordingReporter();
        using var game = new GameTestHost(beforeBoot: host => host.Services.Register<IEventReporter>(reporter));

        // The first frame publishes level 0, which opens its map and asks for the delayed report.
        game.Step();
        Assert.Equal(new[] { "session_start {}" }, reporter.Lines);
        game.Step(5);
        Assert.Single(reporter.Lines);

        game.Step(2);
        Assert.Equal(new[]
        {
            "session_start {}",
            "level_start {level_number:int=1, level_count:int=1, level_loop:int=1, level_random:int=0}",
        }, reporter.Lines);
        Assert.Equal(1, game.Store.GetInt("LevelCount"));
    }

    [Fact]
    public void A_scene_reload_builds_a_new_analytics_manager_and_keeps_the_first_ads_manager()
    {
        var reporter = new RecordingReporter();
        using var game = new GameTestHost(beforeBoot: host => host.Services.Register<IEventReporter>(reporter));
        game.Step(10);
        var ads = AdsManager.InstanceOf(game.Host)!;
        var analytics = game.Resolve<AnalyticsManager>();

        game.Host.Scenes.LoadScene(0);
        game.Step(10);

        Assert.Same(ads, AdsManager.InstanceOf(game.Host));
        Assert.Single(game.Host.Scenes.Persistent.FindAll<AdsManager>());
        Assert.NotSame(analytics, game.Resolve<AnalyticsManager>());
        Assert.Same(game.Resolve<AnalyticsManager>(), ads.AnalyticsManager);
        // The replayed level is reported again (level 0 always with the delay), and the count includes both starts.
        Assert.Equal(2, reporter.Lines.Count(l => l.StartsWith("session_start", StringComparison.Ordinal)));
        Assert.Equal("level_start {level_number:int=1, level_count:int=2, level_loop:int=1, level_random:int=0}", reporter.Lines[^1]);
    }
}
