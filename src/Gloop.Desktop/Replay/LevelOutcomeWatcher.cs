using Gloop.Game.Analytics.Enums;
using Gloop.Game.Analytics.Reporters;

namespace Gloop.Desktop.Replay;

/// <summary>
/// Passes every analytics event on to the run's own reporter and keeps track of whether the level
/// being played is over: a "level_finish" with result "win" or "lose" ends it, the next
/// "level_start" (a retry, or the next level) begins a new one. A skip is no outcome.
/// </summary>
internal sealed class LevelOutcomeWatcher : IEventReporter
{
    private readonly IEventReporter? _inner;

    public LevelOutcomeWatcher(IEventReporter? inner)
    {
        _inner = inner;
    }

    /// <summary>The result of the level that ended last, while no new level has started since.</summary>
    public ResultEnum? Outcome { get; private set; }

    /// <summary>The 1-based level number the outcome was reported for.</summary>
    public int OutcomeLevel { get; private set; }

    public void ReportEvent(string eventName)
    {
        _inner?.ReportEvent(eventName);
    }

    public void ReportEvent(string eventName, IReadOnlyDictionary<string, object> parameters)
    {
        if (eventName == nameof(AnalyticsEnum.level_start))
        {
            Outcome = null;
        }
        else if (eventName == nameof(AnalyticsEnum.level_finish) && parameters.TryGetValue(AMKeysEnum.RESULT, out var result))
        {
            var name = result.ToString();
            if (name == nameof(ResultEnum.win) || name == nameof(ResultEnum.lose))
            {
                Outcome = name == nameof(ResultEnum.win) ? ResultEnum.win : ResultEnum.lose;
                OutcomeLevel = parameters.TryGetValue(AMKeysEnum.LEVEL_NUMBER, out var number) && number is int n ? n : 0;
            }
        }

        _inner?.ReportEvent(eventName, parameters);
    }

    public void SendEventsBuffer() => _inner?.SendEventsBuffer();
}
