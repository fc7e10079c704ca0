/*
 * Checks the text and timing of what AnalyticsManager reports, using a real LevelsAdapter and a
 * reporter that turns each event into one line. AnalyticsRig builds the host, binds the levels
 * into a container and lets that container create the manager, so both work on the same level
 * data. Tests play the part of the levels manager: they call the log methods and LevelStarted in
 * the order the game would, and run frames for the delayed start and the level timer.
 * RecordingReporter also notes where buffer sends fell between the reports.
 */
using Gloop.Engine;
using Gloop.Engine.Composition;
using Gloop.Engine.Content;
using Gloop.Game.Analytics.Enums;
using Gloop.Game.Analytics.Managers;
using Gloop.Game.Analytics.Reporters;
using Gloop.Game.Levels.Adapters;
using Gloop.Game.Levels.Configs;
using Gloop.Game.Tests.Ads;

namespace Gloop.Game.Tests.Analytics;

public sealed class AnalyticsManagerTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void A_fresh_install_reports_the_session_then_the_first_level_start_a_tenth_of_a_second_after_its_map_opened()
    {
        using var rig = new AnalyticsRig();
        rig.Host.Tick(Frame);
        Assert.Equal(new[] { "session_start {}" }, rig.Reporter.Lines);

        // What the levels manager does when level 0 is published: delayed report, then the count.
        rig.Manager.LogDelayedLevelStart();
        // Counting comes after the delayed request, yet the report says level_count 1: the delayed
        // start reads the count when it fires and adds nothing, unlike the immediate one.
        rig.Levels.LevelStarted();
        // 0.09 seconds round to 5 frames, or 0.083 seconds, and the 0.02 below to 1 more, so the
        // report is due on the sixth frame, at 0.1 seconds.
        rig.Advance(0.09f);
        Assert.Single(rig.Reporter.Lines);

        rig.Advance(0.02f);
        Assert.Equal("level_start {level_number:int=1, level_count:int=1, level_loop:int=1, level_random:int=0}", rig.Reporter.Lines[1]);
        Assert.Equal(1, rig.Reporter.SendsAfter(1));
        Assert.True(rig.Manager.TimerStarted);
    }

    [Fact]
    public void An_immediate_start_counts_the_start_about_to_be_made()
    {
        var store = new TestStore();
        // The stored values are one below the reported ones: 3, 7 and 2 come out as level 4, count
        // 8 and loop 3.
        store.SetInt("Level", 3);
        store.SetInt("LevelCount", 7);
        store.SetInt("LevelLoop", 2);
        using var rig = new AnalyticsRig(store);

        rig.Manager.LogLevelStart(false);

        Assert.Equal("level_start {level_number:int=4, level_count:int=8, level_loop:int=3, level_random:int=0}", rig.Reporter.Lines.Single());
    }

    [Fact]
    public void Losing_after_12_7_seconds_reports_12_whole_seconds_and_the_timer_stops()
    {
        using var rig = new AnalyticsRig();
        rig.Manager.LogLevelStart(false);
        rig.Levels.LevelStarted();
        // Runs 762 frames. The time is cut to whole seconds and not rounded, so 12.7 is reported
        // as 12.
        rig.Advance(12.7f);

        rig.Manager.LogLevelFinish(ResultEnum.lose);
        rig.Advance(3f);

        Assert.Equal("level_finish {level_number:int=1, level_count:int=1, level_loop:int=1, level_random:int=0, time:int=12, result:string=lose}", rig.Reporter.Lines[^1]);
        Assert.Equal(1, rig.Reporter.SendsAfter(rig.Reporter.Lines.Count - 1));
        // The 3 seconds run after the finish must not show here. The range only allows for float
        // error from adding up frames.
        Assert.InRange(rig.Manager.Timer, 12.6f, 12.8f);
    }

    [Fact]
    public void A_won_level_reports_its_number_in_start_and_finish_and_a_skip_reports_the_skipped_level()
    {
        var store = new TestStore();
        store.SetInt("Level", 3);
        using var rig = new AnalyticsRig(store);

        rig.Manager.LogLevelStart(false);
        // LevelStarted has to stand between start and finish. The start reports the stored count
        // plus one (0 gives 1), the finish reports the count as stored (now 1), and so the two
        // lines agree.
        rig.Levels.LevelStarted();
        rig.Manager.LogLevelFinish(ResultEnum.win);
        rig.Levels.Level = 4; // the win window advances the level after the finish report
        rig.Manager.LogLevelStart(false);
        rig.Levels.LevelStarted();
        rig.Manager.LogLevelFinish(ResultEnum.skip);
        rig.Levels.Level = 5;
        rig.Manager.LogLevelStart(false);

        Assert.Equal(new[]
        {
            "level_start {level_number:int=4, level_count:int=1, level_loop:int=1, level_random:int=0}",
            "level_finish {level_number:int=4, level_count:int=1, level_loop:int=1, level_random:int=0, time:int=0, result:string=win}",
            "level_start {level_number:int=5, level_count:int=2, level_loop:int=1, level_random:int=0}",
            "level_finish {level_number:int=5, level_count:int=2, level_loop:int=1, level_random:int=0, time:int=0, result:string=skip}",
            "level_start {level_number:int=6, level_count:int=3, level_loop:int=1, level_random:int=0}",
        }, rig.Reporter.Lines);
    }

    /// <summary>
    /// The expected lines name the type as well as the value, so a connection sent as an int or a
    /// bool would fail even with the right number.
    /// </summary>
    [Theory]
    [InlineData(false, (short)0)]
    [InlineData(true, (short)1)]
    public void Ad_reports_send_the_connection_as_a_16_bit_integer_and_are_not_sent_at_once(bool online, short connection)
    {
        using var rig = new AnalyticsRig();

        rig.Manager.LogAdAvailable(AdTypeEnum.rewarded, "skipping_level", "success", online);
        rig.Manager.LogAdStarted(AdTypeEnum.interstitial, "level_end", "start", online);
        rig.Manager.LogAdWatch(AdTypeEnum.rewarded, "skipping_level", "watch", online);

        Assert.Equal(new[]
        {
            $"video_ads_available {{ad_type:string=rewarded, placement:string=skipping_level, result:string=success, connection:short={connection}}}",
            $"video_ads_started {{ad_type:string=interstitial, placement:string=level_end, result:string=start, connection:short={connection}}}",
            $"video_ads_watch {{ad_type:string=rewarded, placement:string=skipping_level, result:string=watch, connection:short={connection}}}",
        }, rig.Reporter.Lines);
        // Level reports are followed by a send, but ad reports stay in the reporter's buffer.
        Assert.Equal(0, rig.Reporter.Sends);
    }

    [Fact]
    public void Without_a_reporter_nothing_is_reported_but_the_values_and_the_timer_still_move()
    {
        using var rig = new AnalyticsRig(installReporter: false);
        rig.Host.Tick(Frame);
        rig.Manager.LogLevelStart(false);
        rig.Advance(2.5f);
        rig.Manager.LogLevelFinish(ResultEnum.win);
        rig.Manager.LogAdWatch(AdTypeEnum.interstitial, "level_end", "canceled", false);

        Assert.Empty(rig.Reporter.Lines);
        // 2.5 seconds of frames are stored as the integer 2, which shows that the parameters are
        // filled in even when nobody receives them.
        Assert.Equal(2, rig.Manager.LevelFinishedParams[AMKeysEnum.TIME]);
        Assert.Equal("win", rig.Manager.LevelFinishedParams[AMKeysEnum.RESULT]);
        Assert.Equal("canceled", rig.Manager.AdsParams[AMKeysEnum.RESULT]);
    }

    [Fact]
    public void The_parameter_dictionaries_start_with_their_keys_in_order_and_neutral_values()
    {
        using var rig = new AnalyticsRig();
        // Key order is part of the check because the reporter prints the parameters in the order
        // in which the dictionary yields them.
        Assert.Equal(new[] { "level_number", "level_count", "level_loop", "level_random" }, rig.Manager.LevelStartParams.Keys);
        // Four level values and the time start at 0. The result starts as the enum member itself,
        // while a finished level stores a string there, such as "win".
        Assert.Equal(new object[] { 0, 0, 0, 0, 0, ResultEnum.None }, rig.Manager.LevelFinishedParams.Values);
        Assert.Equal(new[] { "ad_type", "placement", "result", "connection" }, rig.Manager.AdsParams.Keys);
        Assert.All(rig.Manager.AdsParams.Values, v => Assert.Equal("none", v));
    }

    private sealed class AnalyticsRig : IDisposable
    {
        public AnalyticsRig(TestStore? store = null, bool installReporter = true)
        {
            Host = new GameHost(store ?? new TestStore(), new ContentLibrary(AppContext.BaseDirectory));
            // The reporter is registered before the manager exists, so the manager can find it
            // from its first lookup on.
            if (installReporter) Host.Services.Register<IEventReporter>(Reporter);
            Host.Scenes.Register(0, _ => { });
            var scene = Host.Scenes.LoadScene(0);
            // Takes the host whose store the test filled beforehand, which is how seeded values
            // such as "Level" reach the reports.
            Levels = new LevelsAdapter(new LevelsConfigurationSO(8), Host);
            var container = new DiContainer(scene);
            container.BindInstance(Levels);
            container.Build();
            // Created through the container after Build, so that the manager receives the same
            // LevelsAdapter that the test changes through Levels.
            Manager = container.InstantiateComponent<AnalyticsManager>(scene.CreateObject("Game"));
        }

        public GameHost Host { get; }

        public RecordingReporter Reporter { get; } = new();

        public LevelsAdapter Levels { get; }

        public AnalyticsManager Manager { get; }

        public void Advance(float seconds)
        {
            var frames = (int)Math.Round(seconds / Frame);
            for (var i = 0; i < frames; i++) Host.Tick(Frame);
        }

        public void Dispose() => Host.Dispose();
    }
}

/// <summary>Records each report as one line "name {key:type=value, …}", and where the sends fell.</summary>
internal sealed class RecordingReporter : IEventReporter
{
    /// <summary>
    /// Each entry is the number of lines present when a send came. A send right after report 1
    /// stores 2, which is why SendsAfter compares with index + 1.
    /// </summary>
    private readonly List<int> _sendPositions = new();

    public List<string> Lines { get; } = new();

    public int Sends => _sendPositions.Count;

    /// <summary>How many sends came right after report number <paramref name="index"/> (before the next report).</summary>
    public int SendsAfter(int index) => _sendPositions.Count(p => p == index + 1);

    public void ReportEvent(string eventName) => Lines.Add(eventName + " {}");

    /// <summary>
    /// The type in each entry comes from the boxed value at run time, so "time:int=12" and
    /// "connection:short=1" show what was really passed.
    /// </summary>
    public void ReportEvent(string eventName, IReadOnlyDictionary<string, object> parameters) =>
        Lines.Add($"{eventName} {{{string.Join(", ", parameters.Select(p => $"{p.Key}:{TypeName(p.Value)}={p.Value}"))}}}");

    public void SendEventsBuffer() => _sendPositions.Add(Lines.Count);

    /// <summary>
    /// Types not listed print their own name, so an enum passed without conversion to a string
    /// would stand out in the line.
    /// </summary>
    private static string TypeName(object value) => value switch
    {
        int => "int",
        short => "short",
        string => "string",
        _ => value.GetType().Name,
    };
}
