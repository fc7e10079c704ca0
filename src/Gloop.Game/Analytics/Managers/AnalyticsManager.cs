using System.Collections;
using Gloop.Engine.Composition;
using Gloop.Engine.Scene;
using Gloop.Engine.Timing;
using Gloop.Game.Analytics.Enums;
using Gloop.Game.Analytics.Reporters;
using Gloop.Game.Levels.Adapters;

namespace Gloop.Game.Analytics.Managers;

/// <summary>
/// Reports the session, level and advertising events to the platform's analytics reporter and
/// times each level from its start report to its finish report. It keeps one parameter dictionary
/// per kind of event and overwrites its entries before every report, so each report carries the
/// latest values (an ad report keeps the last placement until the next ad report). Without a
/// reporter every report is skipped, while the dictionaries and the timer still run.
/// </summary>
public sealed class AnalyticsManager : Behaviour, IAdAnalytics
{
    /// <summary>The first level's start is reported this long after its map opened.</summary>
    public const float LevelStartDelaySeconds = 0.1f;

    [Inject] private LevelsAdapter _levelsAdapter = null!;

    private readonly Dictionary<string, object> _levelStartParams = new()
    {
        [AMKeysEnum.LEVEL_NUMBER] = 0,
        [AMKeysEnum.LEVEL_COUNT] = 0,
        [AMKeysEnum.LEVEL_LOOP] = 0,
        [AMKeysEnum.LEVEL_RANDOM] = 0,
    };

    private readonly Dictionary<string, object> _levelFinishedParams = new()
    {
        [AMKeysEnum.LEVEL_NUMBER] = 0,
        [AMKeysEnum.LEVEL_COUNT] = 0,
        [AMKeysEnum.LEVEL_LOOP] = 0,
        [AMKeysEnum.LEVEL_RANDOM] = 0,
        [AMKeysEnum.TIME] = 0,
        [AMKeysEnum.RESULT] = ResultEnum.None,
    };

    private readonly Dictionary<string, object> _adsParams = new()
    {
        [AMKeysEnum.AD_TYPE] = "none",
        [AMKeysEnum.PLACEMENT] = "none",
        [AMKeysEnum.RESULT] = "none",
        [AMKeysEnum.CONNECTION] = "none",
    };

    private IEventReporter? _reporter;
    private bool _timerStarted;
    private float _timer;

    /// <summary>Game seconds since the last level start report (kept after the finish report).</summary>
    public float Timer => _timer;

    public bool TimerStarted => _timerStarted;

    public IReadOnlyDictionary<string, object> LevelStartParams => _levelStartParams;

    public IReadOnlyDictionary<string, object> LevelFinishedParams => _levelFinishedParams;

    public IReadOnlyDictionary<string, object> AdsParams => _adsParams;

    protected override void Awake()
    {
        // No social-network service is used, so there is nothing to initialise besides the reporter.
        // The platform's reporter, registered on the host; without one, analytics is switched off.
        _reporter = Scene.Host.Services.Find<IEventReporter>();
    }

    protected override void Start()
    {
        _reporter?.ReportEvent(nameof(AnalyticsEnum.session_start));
    }

    protected override void Update()
    {
        if (_timerStarted) _timer += Time.DeltaTime;
    }

    /// <summary>
    /// Reports a level start and restarts the level timer. The immediate report runs before the
    /// levels manager counts the start and the delayed one after it, so the count is adjusted to
    /// include this start either way.
    /// </summary>
    public void LogLevelStart(bool delayed)
    {
        _timer = 0f;
        _timerStarted = true;
        var number = _levelsAdapter.Level + 1;
        var count = delayed ? _levelsAdapter.LevelCount : _levelsAdapter.LevelCount + 1;
        var loop = _levelsAdapter.LevelLoop + 1;
        _levelStartParams[AMKeysEnum.LEVEL_NUMBER] = number;
        _levelStartParams[AMKeysEnum.LEVEL_COUNT] = count;
        _levelStartParams[AMKeysEnum.LEVEL_LOOP] = loop;
        if (DebugOn) Scene.Host.Log.Error($"LogEvent==START LN:{number} LC:{count} LL:{loop}");

        if (_reporter is null) return;
        _reporter.ReportEvent(nameof(AnalyticsEnum.level_start), _levelStartParams);
        _reporter.SendEventsBuffer();
    }

    /// <summary>Reports the level start <see cref="LevelStartDelaySeconds"/> from now (the first level of a run).</summary>
    public void LogDelayedLevelStart() => StartRoutine(DelayedLevelStart());

    /// <summary>Reports how the level ended, with its time in whole seconds; called before the level counter moves on.</summary>
    public void LogLevelFinish(ResultEnum result)
    {
        _timerStarted = false;
        var number = _levelsAdapter.Level + 1;
        var count = _levelsAdapter.LevelCount;
        var loop = _levelsAdapter.LevelLoop + 1;
        var seconds = (int)_timer;
        var resultName = result.ToString();
        if (DebugOn) Scene.Host.Log.Error($"LogEvent==FINISH LN:{number} LC:{count} LL:{loop} T:{seconds} R:{resultName}");
        _levelFinishedParams[AMKeysEnum.LEVEL_NUMBER] = number;
        _levelFinishedParams[AMKeysEnum.LEVEL_COUNT] = count;
        _levelFinishedParams[AMKeysEnum.LEVEL_LOOP] = loop;
        _levelFinishedParams[AMKeysEnum.TIME] = seconds;
        _levelFinishedParams[AMKeysEnum.RESULT] = resultName;
        if (DebugOn) Scene.Host.Log.Error($"LogEvent==FINISH {resultName}");

        if (_reporter is null) return;
        _reporter.ReportEvent(nameof(AnalyticsEnum.level_finish), _levelFinishedParams);
        _reporter.SendEventsBuffer();
    }

    public void LogAdAvailable(AdTypeEnum adType, string placement, string result, bool connection) =>
        LogAd(nameof(AnalyticsEnum.video_ads_available), adType, placement, result, connection);

    public void LogAdStarted(AdTypeEnum adType, string placement, string result, bool connection) =>
        LogAd(nameof(AnalyticsEnum.video_ads_started), adType, placement, result, connection);

    public void LogAdWatch(AdTypeEnum adType, string placement, string result, bool connection) =>
        LogAd(nameof(AnalyticsEnum.video_ads_watch), adType, placement, result, connection);

    private void LogAd(string eventName, AdTypeEnum adType, string placement, string result, bool connection)
    {
        _adsParams[AMKeysEnum.AD_TYPE] = adType.ToString();
        _adsParams[AMKeysEnum.PLACEMENT] = placement;
        _adsParams[AMKeysEnum.RESULT] = result;
        _adsParams[AMKeysEnum.CONNECTION] = (short)(connection ? 1 : 0);
        _reporter?.ReportEvent(eventName, _adsParams);
    }

    private IEnumerator DelayedLevelStart()
    {
        yield return new WaitForSeconds(LevelStartDelaySeconds);
        LogLevelStart(true);
    }

    // The debug lines are only formatted when the game's log is on (it is switched off at start).
    private bool DebugOn => Scene.Host.Log.Enabled;
}
