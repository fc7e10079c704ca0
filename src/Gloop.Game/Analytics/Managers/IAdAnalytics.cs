using Gloop.Game.Analytics.Enums;

namespace Gloop.Game.Analytics.Managers;

/// <summary>The advertising reports of the analytics manager, as the ads manager sees them.</summary>
public interface IAdAnalytics
{
    /// <summary>An advertisement was asked for; <paramref name="result"/> is "success" or "not_available".</summary>
    void LogAdAvailable(AdTypeEnum adType, string placement, string result, bool connection);

    /// <summary>An advertisement was displayed ("start") or failed to display ("fail").</summary>
    void LogAdStarted(AdTypeEnum adType, string placement, string result, bool connection);

    /// <summary>An advertisement was closed ("canceled"), clicked ("clicked") or its reward granted ("watch").</summary>
    void LogAdWatch(AdTypeEnum adType, string placement, string result, bool connection);
}
