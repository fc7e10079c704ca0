namespace Gloop.Game.Analytics.Reporters;

/// <summary>
/// Where analytics events go. The platform supplies it; the game only names events and fills
/// their parameters. Parameter values are 32-bit integers, 16-bit integers or strings.
/// Implementations must not block the caller: they are called on the frame thread.
/// </summary>
public interface IEventReporter
{
    void ReportEvent(string eventName);

    void ReportEvent(string eventName, IReadOnlyDictionary<string, object> parameters);

    /// <summary>Asks the reporter to deliver the events it has buffered now, instead of when it likes.</summary>
    void SendEventsBuffer();
}
