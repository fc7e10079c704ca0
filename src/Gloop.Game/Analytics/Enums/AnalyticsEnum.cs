namespace Gloop.Game.Analytics.Enums;

/// <summary>The analytics events; each value's name is the event name sent to the reporter.</summary>
public enum AnalyticsEnum
{
    Empty = 0,
    level_start = 1,
    level_finish = 2,
    session_start = 3,
    video_ads_available = 4,
    video_ads_started = 5,
    video_ads_watch = 6,
}
